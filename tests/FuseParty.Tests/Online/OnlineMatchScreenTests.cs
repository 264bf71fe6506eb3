/*
 * Each test begins inside a running match: the constructor gathers one player on each machine,
 * starts, and steps until both have played 60 frames. A test then disturbs one machine, by holding
 * its packets, pausing, opening the options or changing its score, and steps both to compare their
 * screens. Shown and WaitingShown switch the current machine as they look, so code after them
 * calls Use again.
 */
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Tests.Party;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// What the screens say during an online match: whom a held machine waits for, who paused, and the
/// options opened on one machine while the match goes on. Two games on the in-process network.
/// </summary>
public sealed class OnlineMatchScreenTests : IDisposable
{
    private readonly OnlineMachines _net = new(2);

    public OnlineMatchScreenTests()
    {
        _net.Gather([1, 1], ai: 3, wins: 3);
        _net.Start();
        _net.RunUntil(() => _net.Online(0).MatchFrame >= 60 && _net.Online(1).MatchFrame >= 60, 400, "both machines well into the match");
    }

    public void Dispose() => _net.Dispose();

    [Fact]
    public void AMachineHeldForAnotherSaysWhomItWaitsForAfterHalfASecondAndNoSooner()
    {
        // With machine 1's packets held its presses no longer arrive, and the host can go on only
        // as far as the presses it already has.
        LoopbackNetwork.Hold(_net.Online(1).Endpoint!);
        var heldAt = -1;
        var shownAt = -1;
        for (var turn = 0; turn < 60 && shownAt < 0; turn++)
        {
            var frame = _net.Online(0).MatchFrame;
            _net.StepAll();
            // A turn that leaves MatchFrame where it was is a turn spent waiting. Only the first
            // is noted, as the half second runs from there.
            if (heldAt < 0 && _net.Online(0).MatchFrame == frame)
            {
                heldAt = turn;
            }
            if (WaitingShown(0))
            {
                shownAt = turn;
            }
        }

        Assert.True(heldAt >= 0, "the host never held still");
        Assert.True(shownAt >= 0, "the host never said it waits");
        // Half a second is 15 turns of 1/30 s; the line comes up within a turn of it, not before.
        Assert.InRange(shownAt - heldAt, 14, 16);
        _net.Use(0);
        Assert.Equal("Waiting for P2...", Notices(0).waitingText!.Text);

        LoopbackNetwork.Release(_net.Online(1).Endpoint!);
        _net.RunUntil(() => !WaitingShown(0), 30, "the waiting line going once the presses came");
    }

    [Fact]
    public void PauseStopsBothMachinesAndEachPauseScreenSaysWhoPaused()
    {
        // The button is not shown during the countdown, so a press before this would have nothing
        // to act on.
        _net.RunUntil(() => Shown(1, m => m.Screens.Ui.uiGame!.pause!.SceneObject), 400, "the pause button after the countdown");
        _net.Use(1);
        _net.Machines[1].Screens.Press(_net.Machines[1].Screens.Ui.uiGame!.pause!);
        _net.RunUntil(() => Shown(0, m => m.Screens.Ui.UIPause!) && Shown(1, m => m.Screens.Ui.UIPause!), 60, "the pause on both machines");

        for (var i = 0; i < 2; i++)
        {
            _net.Use(i);
            // The pause came from machine 1, whose player is P2, and that machine's own screen
            // names the player just as the other one does.
            Assert.Equal("P2 paused", _net.Machines[i].Screens.Ui.uiPause!.pausedBy!.Text);
        }
    }

    [Fact]
    public void TheOptionsOpenOnOneMachineWithoutPausingTheMatch()
    {
        _net.Use(0);
        var hud = _net.Machines[0].Screens.Ui.uiGame!;
        Assert.True(ScreenFixture.Shown(hud.options!.SceneObject), "an online match has the options button");
        _net.Machines[0].Screens.Press(hud.options!);
        // The frame is noted with the options already open, so all progress measured from here was
        // made under them.
        var frame = _net.Online(0).MatchFrame;
        for (var t = 0; t < 30; t++)
        {
            _net.StepAll();
        }

        _net.Use(0);
        Assert.True(ScreenFixture.Shown(_net.Machines[0].Screens.Ui.UIOptions));
        Assert.False(ScreenFixture.Shown(_net.Machines[0].Screens.Ui.UIPause));
        Assert.Equal(1f, _net.Machines[0].Screens.Scene.Clock.TimeScale);
        // Of 30 turns at least 25 must have played a frame, which leaves room for five spent
        // waiting on the other machine.
        Assert.True(_net.Online(0).MatchFrame >= frame + 25, "the match went on under the options");
        _net.Use(1);
        Assert.False(ScreenFixture.Shown(_net.Machines[1].Screens.Ui.UIOptions), "the other machine sees nothing of it");
        Assert.False(ScreenFixture.Shown(_net.Machines[1].Screens.Ui.UIPause));

        _net.Use(0);
        _net.Machines[0].Screens.Back();
        Assert.False(ScreenFixture.Shown(_net.Machines[0].Screens.Ui.UIOptions));
        Assert.False(ScreenFixture.Shown(_net.Machines[0].Screens.Ui.UIPause), "back closes the options and pauses nothing");
    }

    [Fact]
    public void OutOfSyncStopsTheMatchAndBothLobbiesSaySo()
    {
        // One machine's score drifts: at the next exchange of hashes the machines disagree.
        _net.Use(1);
        // Instance belongs to the current machine, so the Use before it decides whose score
        // drifts.
        GameManager.Instance!.currScore += 7;
        _net.RunUntil(() => Shown(0, m => m.Screens.Ui.UILobby!) && Shown(1, m => m.Screens.Ui.UILobby!), 200, "both machines back in the lobby");
        _net.StepAll();

        for (var i = 0; i < 2; i++)
        {
            _net.Use(i);
            Assert.True(_net.Online(i).OutOfSync);
            Assert.Equal("Out of sync: the match was stopped on every machine", _net.Machines[i].Lobby.note!.Text);
        }
    }

    private UIOnlineNotices Notices(int i) => _net.Machines[i].Screens.Ui.uiOnlineNotices!;

    private bool WaitingShown(int i)
    {
        _net.Use(i);
        // The pattern is false for a missing object as well as for a hidden one, so this can be
        // asked before any wait has happened.
        return Notices(i).waiting is { ActiveSelf: true };
    }

    /// <summary>
    /// The screen is passed as a function so that it is looked up after Use has made machine i
    /// current.
    /// </summary>
    private bool Shown(int i, Func<PartyFixture, Host.Scene.SceneObject> screen)
    {
        _net.Use(i);
        return ScreenFixture.Shown(screen(_net.Machines[i]));
    }
}
