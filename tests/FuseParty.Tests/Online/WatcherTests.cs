/*
 * Plays whole parties of in-process machines over a loopback network and compares the trace lines
 * of machines that only watch with the host's. The usual order is Gather for the players, Start
 * for the match and JoinWatchers before, between or during matches; RunUntil then steps the
 * machines until a condition holds or its limit of turns is reached. Machine 0 is the host, the
 * other players follow it, and watchers take the indexes after them. ExpectedLines cuts the host's
 * lines down for watchers that missed the first match, while the test of the watcher limit knocks
 * with bare endpoints and reads their answers through Knock.
 */
using FuseParty.Game.Online;
using FuseParty.Game.Replays;
using FuseParty.Game.UI;
using FuseParty.Host.Network;
using FuseParty.Tests.Support;
using static FuseParty.Tests.Online.WatchingSteps;

namespace FuseParty.Tests.Online;

/// <summary>Machines that watch a party: they see the players' matches, and the players never wait for them.</summary>
public sealed class WatcherTests
{
    /// <summary>
    /// Decides when JoinWatchers is called and, through ExpectedLines, how much of the host's trace
    /// a watcher must have.
    /// </summary>
    public enum Arrival
    {
        InTheLobby,
        BetweenMatches,
    }

    [Theory]
    [InlineData(new[] { 1, 1 }, 1, Arrival.InTheLobby)]
    [InlineData(new[] { 2, 1 }, 2, Arrival.InTheLobby)]
    [InlineData(new[] { 1, 1, 1 }, 1, Arrival.BetweenMatches)]
    public void AWatcherSeesEveryMatchAsThePlayersPlayedIt(int[] seats, int watchers, Arrival arrival)
    {
        // Each entry of seats is one playing machine and its number of local seats. Seats {2, 1}
        // with 2 watchers make four machines: 0 and 1 play three seats between them, 2 and 3
        // watch.
        using var m = new OnlineMachines(seats.Length + watchers);
        m.Gather(seats, ai: 3, wins: 3);
        var firstWatcher = seats.Length;
        if (arrival == Arrival.InTheLobby)
        {
            JoinWatchers(m, firstWatcher);
            m.StepAll();
            // Every lobby says how many watch, the watchers' own as well.
            for (var i = 0; i < m.Machines.Length; i++)
            {
                m.Use(i);
                Assert.Equal(watchers + " watching", m.Machines[i].Lobby.SceneObject.GetComponent<UIWatchCount>()!.text!.Text);
            }
        }
        m.Start();
        m.RunUntil(() => m.ShowsResult(0), 12000, "the host's first match card");
        if (arrival == Arrival.BetweenMatches)
        {
            JoinWatchers(m, firstWatcher);
        }
        var lines = new List<string>[m.Machines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = [];
        }
        // Two further matches follow the first, so watchers that came between matches still have
        // two whole ones to compare. The match lines are collected after each match, since the
        // next one changes the party they are made from.
        for (var match = 0; match < 2; match++)
        {
            NextMatch(m);
            // NextMatch returns as soon as the host is in a match, when other machines may still
            // show the last card. Asking that the host has left the match as well keeps old cards
            // from ending the wait.
            m.RunUntil(() => AllShowResult(m) && !m.Online(0).InOnlineMatch, 12000, "every machine's match card");
            for (var i = 0; i < m.Machines.Length; i++)
            {
                m.Use(i);
                lines[i].Add(StageReplays.MatchLine(m.Party(i)));
            }
        }

        var host = m.Online(0);
        // Watchers are counted apart: they add neither machines nor seats to the host's numbers.
        Assert.Equal(seats.Length, host.MachineCount);
        Assert.Equal(seats.Sum(), host.SeatCount);
        Assert.Equal(watchers, host.WatcherCount);
        for (var w = firstWatcher; w < m.Machines.Length; w++)
        {
            var watcher = m.Online(w);
            Assert.True(watcher.IsWatching);
            Assert.Equal(watchers, watcher.WatcherCount);
            Assert.Equal(seats.Sum(), watcher.SeatCount);
            for (var seat = 0; seat < seats.Sum(); seat++)
            {
                Assert.False(watcher.IsLocalSeat(seat), $"the watcher holds seat {seat}");
            }
            Assert.Equal(lines[0], lines[w]);
            // Two empty traces would also be equal, so at least one throw must be in the watcher's
            // lines.
            Assert.Contains(m.PlayLines(w), l => l.Contains("\"ev\":\"throw\"", StringComparison.Ordinal));
            Assert.Equal(ExpectedLines(m, arrival), m.PlayLines(w));
        }
        // The players see how many watch as well.
        Assert.Equal(watchers, m.Online(1).WatcherCount);
    }

    [Fact]
    public void AWatcherLeavingOrPressingChangesNothingForThePlayers()
    {
        // Plays the same party with or without a watcher and returns the play lines of both
        // players. All else is set up alike, so a difference between the two runs comes from the
        // watcher.
        string[][] Run(bool watched)
        {
            using var m = new OnlineMachines(3);
            m.Gather([1, 1], ai: 3, wins: 1);
            if (watched)
            {
                JoinWatchers(m, 2);
            }
            m.Start();
            m.RunUntil(() => m.Online(0).MatchFrame > 40, 600, "the match under way");
            if (watched)
            {
                // A watcher's machine that sends presses, then one that leaves in the middle of the match.
                var watcher = m.Online(2);
                for (var f = 0; f < 5; f++)
                {
                    // The presses go straight onto the watcher's link, past its own game. Their
                    // frames lie just ahead of the host's: with the host at frame 41 they are for
                    // frames 43 to 47, so they are not refused merely for being late.
                    LoopbackNetwork.Inject(watcher.Endpoint!, LoopbackNetwork.FirstPeer(watcher.Endpoint!), NetChannel.Match,
                        Press(match: 1, frame: m.Online(0).MatchFrame + 2 + f, bits: 0x03));
                }
                m.StepAll();
                Assert.True(m.Online(0).RefusedPresses >= 5, $"the host refused {m.Online(0).RefusedPresses} of the watcher's presses");
                // Taken after the injected presses and compared once the watcher has gone, so that
                // leaving itself must not count as a malformed message.
                var malformed = m.Online(0).MalformedCount;
                m.Use(2);
                watcher.Leave();
                m.RunUntil(() => m.Online(0).WatcherCount == 0, 20, "the host seeing the watcher go");
                Assert.Equal(malformed, m.Online(0).MalformedCount);
            }
            m.RunUntil(() => m.ShowsResult(0) && m.ShowsResult(1), 12000, "the players' match cards");
            Assert.False(m.Online(0).OutOfSync);
            return [m.PlayLines(0), m.PlayLines(1)];
        }

        var alone = Run(watched: false);
        var watched = Run(watched: true);
        // The two players must agree with each other first; then each is compared with its own
        // lines from the other run.
        Assert.Equal(alone[0], alone[1]);
        Assert.Equal(alone[0], watched[0]);
        Assert.Equal(alone[1], watched[1]);
    }

    [Fact]
    public void TheNinthWatcherIsRefusedPlainly()
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 1]);
        var hello = new byte[256];
        // Version and platform are copied from the host, so a mismatch in them cannot be the
        // reason for a refusal. Write returns how many bytes of the buffer it used, and only those
        // are sent.
        var length = new JoinHello(OnlineMachines.Code, m.Online(0).Version, m.Online(0).Platform, 0, "watcher", Watch: true).Write(hello);
        var knocks = new List<(INetEndpoint End, Knock Answer)>();
        // The bound is inclusive, which makes one knock more than MaxWatchers; the last of them is
        // the one to be refused.
        for (var i = 0; i <= OnlineParty.MaxWatchers; i++)
        {
            knocks.Add((m.Network.Connect(LoopbackNetwork.Address, OnlineMachines.Port, hello.AsSpan(0, length)), new Knock()));
            // Every knock comes from one address, as from one home: the host lets it try again after a while.
            for (var t = 0; t < 160; t++)
            {
                m.StepAll();
                // Each endpoint hears its answer only when polled, so the earlier ones are polled
                // along with the newest on every turn.
                foreach (var (end, answer) in knocks)
                {
                    end.Poll(answer);
                }
            }
        }

        Assert.Equal(OnlineParty.MaxWatchers, knocks.Count(k => k.Answer.Connected));
        var last = knocks[^1].Answer;
        Assert.False(last.Connected);
        Assert.Equal(OnlineParty.WatchersFullText, last.Refusal);
        Assert.Equal(OnlineParty.MaxWatchers, m.Online(0).WatcherCount);
        // Still the two players, however many watchers were let in.
        Assert.Equal(2, m.Online(0).MachineCount);
        foreach (var (end, _) in knocks)
        {
            end.Dispose();
        }
    }

    [Fact]
    public void AWatcherWhoseMatchDisagreesWithTheHostsIsLetGoAndThePlayersPlayOn()
    {
        using var m = new OnlineMachines(3);
        m.Gather([1, 1], ai: 3, wins: 1);
        JoinWatchers(m, 2);
        m.Start();
        m.RunUntil(() => m.Online(2).MatchFrame > 40, 600, "the watcher watching the match");

        // A fault of the watcher's game alone: its score goes its own way.
        m.Use(2);
        // Only machine 2 is changed, so the players still agree with each other. The wait allows
        // HashEvery turns and 10 more, so the disagreement has to be noticed within about one such
        // interval.
        m.Machines[2].Screens.Game.currScore += 5;
        m.RunUntil(() => m.Online(2).State == OnlineState.Ended, OnlineParty.HashEvery + 10, "the watcher stopping");

        Assert.Equal(OnlineParty.WatchOutOfSyncText, m.Online(2).EndedReason);
        m.RunUntil(() => m.Online(0).WatcherCount == 0, 10, "the host seeing the watcher go");
        Assert.False(m.Online(0).OutOfSync || m.Online(1).OutOfSync, "the players' match is not stopped");
        m.RunUntil(() => m.ShowsResult(0) && m.ShowsResult(1), 12000, "the players' match cards");
        Assert.Equal(m.PlayLines(0), m.PlayLines(1));
    }

    [Theory]
    [InlineData(60, false)]
    [InlineData(400, false)]
    [InlineData(200, true)]
    public void AWatcherComingMidMatchCatchesUpAndSeesTheMatchFromItsStart(int frame, bool aPlayerDroppedFirst)
    {
        using var m = new OnlineMachines(4);
        m.Gather([1, 1, 1], ai: 3, wins: 3);
        m.Start();
        // With frame 200 the player is cut off once the host is past frame 100 and the watcher
        // joins past frame 200, so the drop lies wholly inside the stretch the watcher has to
        // catch up on.
        if (aPlayerDroppedFirst)
        {
            // The computer plays P3 from here: the watcher's catch-up must draw its stand-in as the players did.
            m.RunUntil(() => m.Online(0).MatchFrame > frame / 2, 600, "the match under way");
            LoopbackNetwork.Cut(m.Online(2).Endpoint!);
        }
        m.RunUntil(() => m.Online(0).MatchFrame > frame, 1200, "the match under way");
        JoinWatchers(m, 3);

        // The limit of 60 turns forces several frames a turn: for the case of 400 frames the
        // watcher must average more than six.
        m.RunUntil(() => m.Online(3).InOnlineMatch && !m.Online(3).CatchingUp, 60, "the watcher caught up");
        Assert.True(m.Online(3).CaughtUpFrames >= frame, $"the watcher played {m.Online(3).CaughtUpFrames} frames from the host's log");
        // Two frames of lag are allowed: with the host at frame 460, the watcher must have reached
        // 458.
        Assert.True(m.Online(3).MatchFrame >= m.Online(0).MatchFrame - 2, $"the watcher is at frame {m.Online(3).MatchFrame}, the host at {m.Online(0).MatchFrame}");
        m.RunUntil(() => m.ShowsResult(0) && m.ShowsResult(3), 12000, "the match card on the host and the watcher");
        Assert.Equal(OnlineState.Joined, m.Online(3).State);
        Assert.Equal(StageReplays.MatchLine(m.Party(0)), StageReplays.MatchLine(m.Party(3)));
        Assert.Equal(m.PlayLines(0), m.PlayLines(3));
    }

    [Fact]
    public void AWatcherComingMidMatchToAHostWithNoRecordOfItWatchesFromTheNextMatch()
    {
        using var m = new OnlineMachines(3);
        m.Gather([1, 1], ai: 3, wins: 3);
        // A host that keeps no replay of the match has no match so far to send.
        m.Use(0);
        m.Machines[0].Screens.Stage.Replays.Enabled = false;
        m.Start();
        m.RunUntil(() => m.Online(0).MatchFrame > 60, 600, "the match under way");
        JoinWatchers(m, 2);

        // One turn is enough for the watcher to be told; Notices then takes the waiting notices
        // off its queue, so they can be read only once.
        m.StepAll();
        Assert.False(m.Online(2).InOnlineMatch);
        Assert.Contains(Notices(m.Online(2)), n => n.Text == OnlineParty.WatchFromNextText);
        m.RunUntil(() => m.ShowsResult(0) && m.ShowsResult(1), 12000, "the players' first match cards");
        Assert.False(m.ShowsResult(2), "the watcher saw no match");
        NextMatch(m);
        m.RunUntil(() => m.ShowsResult(0) && m.ShowsResult(2), 12000, "the second match card on the host and the watcher");
        Assert.Equal(StageReplays.MatchLine(m.Party(0)), StageReplays.MatchLine(m.Party(2)));
        // Coming in the middle of an unrecorded match counts like coming between matches: the
        // watcher's trace starts with the second.
        Assert.Equal(ExpectedLines(m, Arrival.BetweenMatches), m.PlayLines(2));
    }

    [Fact]
    public void AWatcherSeesAFriendDropAndComeBackAsThePlayersDo()
    {
        using var m = new OnlineMachines(4);
        m.Gather([1, 1, 1], ai: 3, wins: 3);
        JoinWatchers(m, 3);
        m.Start();
        m.RunUntil(() => m.Online(2).MatchFrame >= 150, 600, "play up to the drop");
        LoopbackNetwork.Sever(m.Online(2).Endpoint!);
        m.RunUntil(() => m.Online(2).State is OnlineState.Ended, 30, "the dropped machine noticing");
        // Sixty turns are played without the dropped machine, so the watcher has a stretch with
        // the friend away to follow before the return.
        for (var t = 0; t < 60; t++)
        {
            m.StepAll();
        }
        Assert.True(m.Online(2).Join(LoopbackNetwork.Address + ":" + OnlineMachines.Port, OnlineMachines.Code), m.Online(2).LastError);
        // BackFrameOf gives int.MaxValue until a return is announced, then the frame at which the
        // seat is back. Each player has one seat here, so seat 2 belongs to machine 2.
        m.RunUntil(() => m.Online(0).BackFrameOf(2) != int.MaxValue, 30, "the host announcing the seat's return");
        var back = m.Online(0).BackFrameOf(2);

        // The match may finish before the announced frame; the second condition then ends the wait
        // instead of letting it time out.
        m.RunUntil(() => m.Online(3).MatchFrame >= back || !m.Party(3).inMatch, 600, "the watcher reaching the announced frame");
        m.RunUntil(() => m.ShowsResult(0) && m.ShowsResult(3), 12000, "the match card on the host and the watcher");
        Assert.Equal(OnlineState.Joined, m.Online(3).State);
        Assert.Equal(m.PlayLines(0), m.PlayLines(3));
    }

    /// <summary>The play lines a watcher should have: the host's, from the second match on when it came after the first.</summary>
    private static string[] ExpectedLines(OnlineMachines m, Arrival arrival)
    {
        var lines = m.PlayLines(0);
        if (arrival == Arrival.InTheLobby)
        {
            return lines;
        }
        // The first "party" line closes the first match: found at index 40, the result starts at
        // 41. With no such line FindIndex gives -1 and all lines are returned.
        var firstEnds = Array.FindIndex(lines, l => l.Contains("\"ev\":\"party\"", StringComparison.Ordinal));
        return lines[(firstEnds + 1)..];
    }

    /// <summary>
    /// Builds the bytes of a press by hand: two leading bytes, the match from offset 2, the frame
    /// from offset 6 and the pressed bits in the last of the 11 bytes.
    /// </summary>
    private static byte[] Press(int match, int frame, byte bits)
    {
        var b = new byte[11];
        b[0] = 11;
        b[1] = 0;
        HostilePeer.Int(b, 2, match);
        HostilePeer.Int(b, 6, frame);
        b[10] = bits;
        return b;
    }

    /// <summary>What a bare endpoint hears when it knocks: let in, or refused and why.</summary>
    private sealed class Knock : INetHandler
    {
        /// <summary>
        /// Set once and not cleared by a later disconnect, so it tells whether the knock was ever
        /// let in.
        /// </summary>
        public bool Connected { get; private set; }
        public string? Refusal { get; private set; }

        public void OnRequest(NetRequest request, ReadOnlySpan<byte> hello) => request.Reject(default);
        public void OnConnected(int peer) => Connected = true;
        /// <summary>
        /// Null until a disconnect. One that comes after being let in sets it too, which is why the
        /// test checks Connected beside it.
        /// </summary>
        public void OnDisconnected(int peer, NetLoss why, ReadOnlySpan<byte> reason) => Refusal = System.Text.Encoding.UTF8.GetString(reason);
        public void OnMessage(int peer, NetChannel channel, ReadOnlySpan<byte> data)
        {
        }

        public void OnPartyFound(string address, int port, ReadOnlySpan<byte> answer)
        {
        }

        public int AnswerDiscovery(Span<byte> answer) => 0;
    }
}
