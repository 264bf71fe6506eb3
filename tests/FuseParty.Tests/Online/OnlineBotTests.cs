/*
 * Two bots play an online match against each other, one given a port to host on and the other an
 * address to join, until one machine's score is changed by hand. BeforeFrame hands each machine's
 * frame to its own bot, so once set up the run needs nothing but RunUntil. Both bots must then ask
 * to quit with code 8 and a reason that names their own machine's data folder.
 */
using FuseParty.Bot;
using FuseParty.Game.UI;
using FuseParty.Host.Devices;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>The bot's online runs, on machines stepped side by side over the in-process network.</summary>
public sealed class OnlineBotTests
{
    [Fact]
    public void ABotWhoseMatchGoesOutOfSyncEndsItsRunWithCode8AndNamesTheReport()
    {
        using var m = new OnlineMachines(2) { PressChance = 0 };
        var address = LoopbackNetwork.Address + ":" + OnlineMachines.Port;
        var bots = new PartyBot[2];
        for (var i = 0; i < bots.Length; i++)
        {
            m.Use(i);
            var plan = i == 0
                ? new OnlinePlan(OnlineMachines.Port, null, OnlineMachines.Code, Machines: 2)
                : new OnlinePlan(null, address, OnlineMachines.Code, Machines: 2);
            bots[i] = new PartyBot(m.Machines[i].Screens.Scene, seed: i + 1, TextWriter.Null, players: 1, matchLimit: 5, plan);
        }
        m.BeforeFrame = i => bots[i].BeforeFrame();
        m.RunUntil(() => m.Online(1).MatchFrame > 40, 3000, "the bots' first match under way");

        // A fault of the game's own: one machine's score goes its own way.
        m.Use(1);
        m.Machines[1].Screens.Game.currScore += 5;
        m.RunUntil(() => App(m, 0).QuitRequested && App(m, 1).QuitRequested, 300, "both bots ending their runs");

        for (var i = 0; i < bots.Length; i++)
        {
            var app = App(m, i);
            Assert.Equal(8, app.ExitCode);
            Assert.StartsWith("Out of sync: the match was stopped on every machine; the report is in " + m.Machines[i].Screens.DataDir, app.FailureReason, StringComparison.Ordinal);
            // The match was stopped part-way and adds nothing to the count, which stays at 0 of
            // the limit of 5.
            Assert.Equal(0, bots[i].MatchCount);
        }
    }

    private static RecordingAppControl App(OnlineMachines m, int i) => m.Machines[i].Screens.App;
}
