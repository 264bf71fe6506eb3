using FuseParty.Game.Online;
using FuseParty.Host.Logging;
using FuseParty.Tests.Support;
using static FuseParty.Tests.Online.WatchingSteps;

namespace FuseParty.Tests.Online;

/// <summary>Watchers behind the players: stalled, held, kept waiting; the players never wait for them.</summary>
public sealed class WatcherLagTests
{
    [Fact]
    public void AWatcherThatStallsDoesNotHoldThePlayersBackAndCatchesUpAfter()
    {
        using var m = new OnlineMachines(3);
        m.Gather([1, 1], ai: 3, wins: 1);
        JoinWatchers(m, 2);
        m.Start();
        m.RunUntil(() => m.Online(2).MatchFrame > 60, 600, "the watcher watching the match");

        // The watcher's game stalls (a slow machine, a window dragged about) while the players play on.
        var before = m.Online(0).MatchFrame;
        var watcherBefore = m.Online(2).MatchFrame;
        for (var t = 0; t < 200; t++)
        {
            m.Step(0);
            m.Step(1);
        }
        Assert.True(m.Online(0).MatchFrame - before >= 190, $"the players played {m.Online(0).MatchFrame - before} frames of 200 while the watcher stalled");
        Assert.Equal(watcherBefore, m.Online(2).MatchFrame);

        // Back, it runs several frames a turn until it is level with the players again.
        m.RunUntil(() => m.Online(2).MatchFrame >= m.Online(0).MatchFrame - 2 || !m.Online(0).InOnlineMatch, 60, "the watcher catching up");
        m.RunUntil(() => m.ShowsResult(0) && m.ShowsResult(2), 12000, "the match card on the host and the watcher");
        Assert.Equal(OnlineState.Joined, m.Online(2).State);
        Assert.Equal(m.PlayLines(0), m.PlayLines(2));
    }

    [Fact]
    public void AWatcherStalledOverTheEndOfAMatchPlaysItsEndAndTheNextMatch()
    {
        // The same party twice, from the same seeds: the first run says when its first match ends.
        var length = 0;
        using (var first = WatchedParty())
        {
            first.RunUntil(() => (length = Math.Max(length, first.Online(0).MatchFrame)) > 0 && first.ShowsResult(0), 12000, "the first match's end");
        }
        using var m = WatchedParty();
        m.RunUntil(() => m.Online(0).MatchFrame >= length - 40, 12000, "play up to near the match's end");

        // The watcher stalls over the match's end and the next match's start: both wait in its feed.
        for (var t = 0; !m.ShowsResult(0) && t < 100; t++)
        {
            m.Step(0);
            m.Step(1);
        }
        NextMatch(m, step: t => { m.Step(0); m.Step(1); });
        for (var t = 0; t < 60; t++)
        {
            m.Step(0);
            m.Step(1);
        }
        Assert.True(m.Online(2).InOnlineMatch, "the watcher is still in the first match");

        m.RunUntil(() => m.ShowsResult(0) && m.ShowsResult(2) && m.Party(2).match == 2, 12000, "the second match card on the host and the watcher");
        Assert.Equal(OnlineState.Joined, m.Online(2).State);
        Assert.Equal(m.PlayLines(0), m.PlayLines(2));
    }

    [Fact]
    public void AWatcherWaitingForFramesWaitsForTheHostAndSaysSo()
    {
        using var m = new OnlineMachines(3);
        m.Gather([1, 1], ai: 3, wins: 1);
        JoinWatchers(m, 2);
        m.Start();
        m.RunUntil(() => m.Online(2).MatchFrame > 30, 600, "the watcher watching the match");

        // The host's messages are held: the players wait for P1, the watcher for the host's frames.
        LoopbackNetwork.Hold(m.Online(0).Endpoint!);
        m.RunUntil(() => m.Online(2).Waiting, 60, "the watcher waiting");
        Assert.Equal("the host", m.Online(2).WaitingFor);
        LoopbackNetwork.Release(m.Online(0).Endpoint!);
        m.RunUntil(() => m.ShowsResult(0) && m.ShowsResult(2), 12000, "the match card on the host and the watcher");
        Assert.Equal(m.PlayLines(0), m.PlayLines(2));
    }

    [Fact]
    public void AWatcherWhoseLinkIsHeldIsLetGoPastTheBoundWhileThePlayersPlayOn()
    {
        using var m = new OnlineMachines(3);
        m.Gather([1, 1], ai: 3, wins: 5);
        JoinWatchers(m, 2);
        m.Start();
        m.RunUntil(() => m.Online(2).MatchFrame > 30, 600, "the watcher watching the match");

        // Nothing the watcher says reaches the host any more: to the host it is not coming along.
        LoopbackNetwork.Hold(m.Online(2).Endpoint!);
        var from = m.Online(0).MatchFrame;
        m.RunUntil(() => m.Online(0).WatcherCount == 0, OnlineParty.WatchLagFrames + 60, "the host letting the watcher go");

        var played = m.Online(0).MatchFrame - from;
        Assert.InRange(played, OnlineParty.WatchLagFrames - 30, OnlineParty.WatchLagFrames + 30);
        Assert.True(m.Online(0).InOnlineMatch && m.Online(1).InOnlineMatch, "the players' match goes on");
        Assert.True(m.Machines[0].Screens.Host.MemoryLog.Contains(LogLevel.Warning, "which was watching: " + OnlineParty.TooFarBehindText + "."));
        m.RunUntil(() => m.Online(2).State == OnlineState.Ended, 10, "the watcher hearing it was let go");
        Assert.Equal(OnlineParty.HostEndedText + OnlineParty.TooFarBehindText, m.Online(2).EndedReason);
        Assert.Equal(0, m.Online(1).WatcherCount);
    }

    private static OnlineMachines WatchedParty()
    {
        var m = new OnlineMachines(3);
        m.Gather([1, 1], ai: 3, wins: 3);
        JoinWatchers(m, 2);
        m.Start();
        return m;
    }
}
