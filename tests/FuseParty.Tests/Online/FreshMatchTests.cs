using FuseParty.Tests.Party;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// Whatever a machine played before it went online (single stages, a party at one machine, earlier
/// online matches), its online matches play as they would on a machine just started: the host below
/// has played before, the joiner has not, and they must agree match after match.
/// </summary>
public sealed class FreshMatchTests
{
    private const int Matches = 4;

    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    public void AHostThatPlayedBeforeAgreesWithAFreshlyStartedJoinerOverSeveralMatches(int stagesBefore, bool localMatchBefore)
    {
        using var m = new OnlineMachines(2);
        m.Use(0);
        var host = m.Machines[0];
        for (var s = 0; s < stagesBefore; s++)
        {
            PlayStageAWhile(host.Screens);
        }
        if (localMatchBefore)
        {
            PlayLocalMatchAWhile(host);
        }
        var before = m.PlayLines(0).Length;

        m.Gather([1, 1], ai: 3, wins: 5);
        m.Start();
        for (var match = 1; match <= Matches; match++)
        {
            m.RunUntil(() => m.AllShowResult() || m.Online(0).OutOfSync || m.Online(1).OutOfSync, 12000, $"the end of match {match}");
            for (var i = 0; i < 2; i++)
            {
                Assert.False(m.Online(i).OutOfSync, $"machine {i} went out of sync in match {match}");
                Assert.Equal(match, m.Party(i).match);
            }
            var played = m.PlayLines(1);
            Assert.Contains(played, l => l.Contains("\"ev\":\"throw\"", StringComparison.Ordinal));
            Assert.Equal(m.PlayLines(0)[before..], played);
            if (match < Matches)
            {
                m.Use(0);
                host.Screens.Press(host.Result.next!);
            }
        }
    }

    /// <summary>A single stage started from the main menu, played for three seconds, left from the pause screen.</summary>
    private static void PlayStageAWhile(ScreenFixture screens)
    {
        screens.StartFromMenu();
        screens.TapThroughCountdown();
        screens.Host.StepFrames(90);
        LeaveFromPause(screens);
    }

    /// <summary>A party at one machine, left from the pause screen while its bombs burn.</summary>
    private static void PlayLocalMatchAWhile(PartyFixture party)
    {
        party.StartParty(players: 2, ai: 4);
        party.RunToPlay();
        party.Screens.Host.StepFrames(75);
        LeaveFromPause(party.Screens);
    }

    private static void LeaveFromPause(ScreenFixture screens)
    {
        screens.Back();
        Assert.True(ScreenFixture.Shown(screens.Ui.UIPause), "the back key pauses play");
        screens.Press(screens.Ui.uiPause!.mainMenu!);
        Assert.True(ScreenFixture.Shown(screens.Ui.UIMainmenu), "the pause screen's main menu button leads there");
    }
}
