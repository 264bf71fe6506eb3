/*
 * Plays online matches between in-process machines and has one of them leave, through the pause
 * card, the result card or a cut connection, then checks the screens, wins and party state. Each
 * test gathers the machines, starts the match and steps them together; RunUntil takes the most
 * steps a wait may last. RunIntoPlay and PauseAt bring a match to the point of leaving, and Use
 * must select a machine before its screens are pressed.
 */
using System.Text.RegularExpressions;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>A machine leaves an online match: what it sees itself, and what the machines left see.</summary>
public sealed class LeavingMatchTests
{
    public enum Way
    {
        PauseThenMainMenu,
        Crash,
    }

    [Theory]
    [InlineData(Way.PauseThenMainMenu)]
    [InlineData(Way.Crash)]
    public void WhenTheOnlyOtherPlayerLeavesTheMatchEndsWithTheWinCountedAndNoPauseLeft(Way way)
    {
        using var m = new OnlineMachines(2);
        // Each array entry is the number of seats on one machine, so P1 sits at machine 0 and P2
        // at machine 1. With three wins needed, the single win counted here does not finish the
        // party.
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        RunIntoPlay(m, 1);
        if (way == Way.PauseThenMainMenu)
        {
            PauseAt(m, 1);
            Assert.Equal("P2 paused", m.Machines[0].Screens.Ui.uiPause!.pausedBy!.Text);
            m.Use(1);
            m.Machines[1].Screens.Press(m.Machines[1].Screens.Ui.uiPause!.mainMenu!);
        }
        else
        {
            // Nothing is pressed, so the host sees only a lost connection. The wait below is then
            // 30 * 30 = 900 steps for the grace and 200 more, 1100 in all.
            LoopbackNetwork.Cut(m.Online(1).Endpoint!);
        }

        // A crash keeps the seat in the match for its 30 s of grace, in case the friend comes back.
        m.RunUntil(() => m.ShowsResult(0), way == Way.Crash ? (30 * 30) + 200 : 200, "the host's match card");
        var host = m.Machines[0];
        Assert.False(ScreenFixture.Shown(host.Screens.Ui.UIPause), "no pause card is left over the match card");
        // A pause sets the time scale to 0, so hiding the card is not enough: the clock must run
        // again too.
        Assert.Equal(1f, host.Screens.Scene.Clock.TimeScale);
        // Leaving by choice ends the match at once; after a crash the computer plays P2 on, and P1 beats it.
        Assert.Equal(way == Way.Crash ? "P1 wins the match" : "P1 wins: P2 left", host.Result.winnerText!.Text);
        Assert.Equal("P1: 1 of 3 wins", host.Result.winsText[0]!.Text);
        Assert.False(host.Screens.Game.isGameplay);
        Assert.DoesNotContain(host.Screens.Stage.bomb, b => b.ActiveInHierarchy);
    }

    [Fact]
    public void WhenAMachineThatPausedLeavesAMatchThatGoesOnItsPauseIsLiftedOnEveryMachineLeft()
    {
        // With three machines two players remain after one leaves, so the match has to go on
        // instead of ending with a win by default.
        using var m = new OnlineMachines(3);
        m.Gather([1, 1, 1], ai: 2, wins: 3);
        m.Start();
        RunIntoPlay(m, 2);
        PauseAt(m, 2);
        Assert.True(ScreenFixture.Shown(m.Machines[1].Screens.Ui.UIPause), "P3's pause stops P2's machine too");

        m.Use(2);
        m.Machines[2].Screens.Press(m.Machines[2].Screens.Ui.uiPause!.mainMenu!);
        // Each machine hands the seat over in its own time, so both are awaited before either is
        // checked.
        m.RunUntil(() => m.Online(0).SeatTakenOver(2) && m.Online(1).SeatTakenOver(2), 200, "the computer taking P3 over");

        // Machine 2 has left, so only machines 0 and 1 are looked at.
        for (var i = 0; i < 2; i++)
        {
            m.Use(i);
            Assert.False(ScreenFixture.Shown(m.Machines[i].Screens.Ui.UIPause), $"machine {i} still shows P3's pause");
            Assert.Equal(1f, m.Machines[i].Screens.Scene.Clock.TimeScale);
            Assert.True(m.Party(i).inMatch, "two players are still in the match");
        }
        m.RunUntil(() => m.ShowsResult(0) && m.ShowsResult(1), 12000, "the result on the two machines left");
        Assert.Equal(m.PlayLines(0), m.PlayLines(1));
        // The card must name a winner by play, not use the "P2 left" form of a match cut short.
        Assert.DoesNotContain("left", m.Machines[0].Result.winnerText!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void WhenTheOnlyOtherPlayerLeftBetweenMatchesTheNextMatchEndsAtItsFirstFrameWithTheWin()
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunToResults();
        var host = m.Machines[0];
        // Who won the first match is not fixed, so the count is compared with its value before the
        // second.
        var winsBefore = m.Party(0).wins[0];
        m.Use(1);
        m.Machines[1].Screens.Press(m.Machines[1].Result.mainMenu!);
        // These steps let the host learn of the leaving before it presses next.
        for (var t = 0; t < 30; t++)
        {
            m.StepAll();
        }

        m.Use(0);
        host.Screens.Press(host.Result.next!);
        m.RunUntil(() => m.ShowsResult(0), 200, "the host's match card after the match nobody was left to play");
        Assert.Equal("P1 wins: P2 left", host.Result.winnerText!.Text);
        Assert.Equal(winsBefore + 1, m.Party(0).wins[0]);
    }

    public enum From
    {
        Pause,
        PartyResult,
    }

    [Theory]
    [InlineData(0, From.Pause)]
    [InlineData(1, From.Pause)]
    [InlineData(1, From.PartyResult)]
    public void LeavingAnOnlineMatchForTheMainMenuShowsTheMainMenuAloneAndLeavesTheParty(int leaver, From from)
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        if (from == From.Pause)
        {
            RunIntoPlay(m, leaver);
            PauseAt(m, leaver);
        }
        else
        {
            m.RunToResults();
        }

        m.Use(leaver);
        var screens = m.Machines[leaver].Screens;
        // The trace already holds the screens set so far; its length now marks where the lines
        // caused by leaving begin.
        var traced = File.ReadAllLines(m.TracePaths[leaver]).Length;
        screens.Press(from == From.Pause ? screens.Ui.uiPause!.mainMenu! : m.Machines[leaver].Result.mainMenu!);
        if (from == From.PartyResult)
        {
            // The host goes on to the next match without the machine that left.
            m.Use(0);
            m.Machines[0].Screens.Press(m.Machines[0].Result.next!);
        }
        for (var t = 0; t < 30; t++)
        {
            m.StepAll();
        }

        m.Use(leaver);
        Assert.True(ScreenFixture.Shown(screens.Ui.UIMainmenu), "the main menu shows");
        Assert.False(ScreenFixture.Shown(screens.Ui.UILobby), "the lobby lies under the main menu");
        Assert.False(m.Online(leaver).IsOnline, "the machine left the party");
        Assert.False(m.Party(leaver).inMatch, "no match of the party goes on under the main menu");
        // One screen set on leaving, not the lobby and the main menu in one frame.
        var screensSet = File.ReadAllLines(m.TracePaths[leaver])[traced..]
            .Select(l => Regex.Match(l, "\"ev\":\"screen\",\"state\":\"(\\w+)\"")).Where(r => r.Success).Select(r => r.Groups[1].Value);
        // The list must match whole, so a passing visit to the lobby would fail here even though
        // the final screen is right.
        Assert.Equal(["MAINMENU"], screensSet);
    }

    /// <summary>
    /// Looks only at the named machine; the others may be some frames behind or ahead. More than 90
    /// frames is about three seconds of match.
    /// </summary>
    private static void RunIntoPlay(OnlineMachines m, int machine) =>
        m.RunUntil(() => m.Machines[machine].Screens.Game.isGameplay && m.Online(machine).MatchFrame > 90, 600, "play on machine " + machine);

    /// <summary>
    /// Returns only once the pause shows on every machine, since it has to reach the others over
    /// the network. The machine in use afterwards is the last one, not the one that paused.
    /// </summary>
    private static void PauseAt(OnlineMachines m, int machine)
    {
        m.Use(machine);
        m.Machines[machine].Screens.Host.InjectBack();
        m.RunUntil(() => AllPaused(m), 60, "the pause on every machine");
    }

    /// <summary>
    /// Selects each machine it reads and does not restore the earlier choice, so a caller must call
    /// Use again before pressing anything.
    /// </summary>
    private static bool AllPaused(OnlineMachines m)
    {
        for (var i = 0; i < m.Machines.Length; i++)
        {
            m.Use(i);
            if (!ScreenFixture.Shown(m.Machines[i].Screens.Ui.UIPause))
            {
                return false;
            }
        }
        return true;
    }
}
