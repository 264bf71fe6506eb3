/*
 * Checks that machines in an online match play the same frames from the same presses, and what
 * they do when one is late, silent, paused, forging or out of step. Each test gathers seats into a
 * party, starts and steps the machines together, while LoopbackNetwork holds, cuts or injects
 * traffic at one machine's endpoint. Agreement is mostly proved by comparing the traced play lines
 * of two machines whole. A stored input of -1 means that none is held for that frame, and a drop
 * frame of int.MaxValue that no drop is set.
 */
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Network;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// Step counts stand for time at 30 steps a second: 30 steps are one second, and a bound of 12000
/// is 400 seconds.
/// </summary>
public sealed class LockstepTests
{
    [Theory]
    [InlineData(new[] { 1, 1 }, 2)]
    [InlineData(new[] { 2, 1 }, 3)]
    [InlineData(new[] { 1, 1, 2 }, 1)]
    public void EveryMachinePlaysTheSameMatchToTheSameResult(int[] seats, int ai)
    {
        // One machine for each entry, and the entry is its number of seats: { 1, 1, 2 } is three
        // machines and four seats, the last two on one machine.
        using var m = new OnlineMachines(seats.Length);
        m.Gather(seats, ai: ai, wins: 3);
        m.Start();
        m.RunToResults();

        var host = m.Party(0);
        var (winner, outOrder, match) = (host.winner, host.outOrder.ToArray(), host.match);
        var hostLines = m.PlayLines(0);
        // Without at least one throw, two traces in which nothing happened would compare equal and
        // prove nothing.
        Assert.Contains(hostLines, l => l.Contains("\"ev\":\"throw\"", StringComparison.Ordinal));
        for (var i = 1; i < seats.Length; i++)
        {
            var party = m.Party(i);
            Assert.Equal(match, party.match);
            Assert.Equal(winner, party.winner);
            Assert.Equal(outOrder, party.outOrder.ToArray());
            Assert.Equal(hostLines, m.PlayLines(i));
            Assert.False(m.Online(i).OutOfSync);
        }
    }

    [Fact]
    public void AMachineWaitsOnTheOthersOnlyWhileOnlineAndOutOfAMatch()
    {
        using var m = new OnlineMachines(2);
        Assert.False(m.Online(0).WaitsOutside, "a machine that is not online waits on nobody");

        m.Gather([1, 1], ai: 2, wins: 1);
        Assert.True(m.Online(0).WaitsOutside && m.Online(1).WaitsOutside, "the lobby waits on the other machines");

        m.Start();
        // Both machines must have frames behind them, or the check could read one that has not yet
        // entered the match.
        m.RunUntil(() => m.Online(0).MatchFrame >= 10 && m.Online(1).MatchFrame >= 10, 400, "both machines in the match");
        Assert.False(m.Online(0).WaitsOutside || m.Online(1).WaitsOutside, "a match steps as fast as its presses come");

        m.RunToResults();
        Assert.True(m.Online(0).WaitsOutside && m.Online(1).WaitsOutside, "after the match the lobby waits again");
    }

    [Fact]
    public void ALateMachineMakesTheOthersWaitAndSaysWhomTheyWaitForInsteadOfLettingThemRunAhead()
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunUntil(() => m.Online(0).MatchFrame >= 60 && m.Online(1).MatchFrame >= 60, 400, "both machines well into the match");

        // Holding keeps the machine connected but stops what it sends; the packets are kept until
        // Release.
        LoopbackNetwork.Hold(m.Online(1).Endpoint!);
        // Delay and frame are read before the next step, so they mark where the client stood when
        // its presses stopped arriving.
        var delay = m.Online(0).InputDelayFrames;
        var clientFrame = m.Online(1).MatchFrame;
        for (var t = 0; t < 30; t++)
        {
            m.StepAll();
        }

        // The host runs at most the input delay past the last presses it has, then holds still.
        var held = m.Online(0).MatchFrame;
        // With the client at frame 60 and a delay of 3, the host must stand between 60 and 64.
        Assert.InRange(held, clientFrame, clientFrame + delay + 1);
        // One more step must leave the frame unchanged, which tells standing still from merely
        // running slowly.
        m.StepAll();
        Assert.Equal(held, m.Online(0).MatchFrame);
        Assert.True(m.Online(0).Waiting, "after half a second the host shows that it waits");
        Assert.Equal("P2", m.Online(0).WaitingFor);

        LoopbackNetwork.Release(m.Online(1).Endpoint!);
        m.RunToResults();
        Assert.False(m.Online(0).Waiting);
        // Equal lines after the release show that the wait cost no press and changed no outcome.
        Assert.Equal(m.PlayLines(0), m.PlayLines(1));
    }

    /// <summary>
    /// Both forgeries press for P1 over the client's own connection. With AnotherMachinesSeat the
    /// packet names the client truly but presses a seat it does not hold; with
    /// InAnotherMachinesName it claims to come from machine 0.
    /// </summary>
    public enum Forgery
    {
        AnotherMachinesSeat,
        InAnotherMachinesName,
    }

    [Theory]
    [InlineData(Forgery.AnotherMachinesSeat)]
    [InlineData(Forgery.InAnotherMachinesName)]
    public void TheHostRefusesAPressForASeatTheSendingMachineDoesNotHold(Forgery forgery)
    {
        // With no presses made by the machines themselves, a press of P1 found at the forged frame
        // could only come from the forged packet.
        using var m = new OnlineMachines(2) { PressChance = 0 };
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunUntil(() => m.Online(1).MatchFrame >= 40, 400, "the client well into the match");

        var client = m.Online(1);
        // Lies ahead of the client's play, so an accepted press would still have an effect: frame
        // 40 with a delay of 2 gives 43.
        var frame = client.MatchFrame + client.InputDelayFrames + 1;
        // Byte 1 is the machine the packet claims to come from, bytes 2 to 5 the match number, 6
        // to 9 the frame and 10 the presses, one bit for each seat.
        var forged = new byte[11];
        forged[0] = 11;
        forged[1] = (byte)(forgery == Forgery.InAnotherMachinesName ? 0 : 1);
        BitConverter.TryWriteBytes(forged.AsSpan(2), client.MatchNumber);
        BitConverter.TryWriteBytes(forged.AsSpan(6), frame);
        forged[10] = 0b0001; // P1's seat, which the host's own player holds
        var endpoint = client.Endpoint!;
        // Sent from the client's endpoint to its peer, the host, so the connection is genuine and
        // only the contents are false.
        LoopbackNetwork.Inject(endpoint, LoopbackNetwork.FirstPeer(endpoint), NetChannel.Match, forged);
        m.StepAll();

        var host = m.Online(0);
        Assert.Equal(1, host.RefusedPresses);
        Assert.True(host.StoredInput(1, frame) is -1 or 0, "no press of P1 is kept in the client's name");
        // As -1 has its lowest bit set, this also requires the host's own input for the frame to
        // be stored already, with P1's bit clear.
        Assert.Equal(0, host.StoredInput(0, frame) & 1);
        m.RunToResults();
        Assert.Equal(m.PlayLines(0), m.PlayLines(1));
    }

    [Fact]
    public void AMachineGoneSilentMidMatchIsPlayedByTheComputerFromTheFrameTheHostAnnouncesOnEveryMachine()
    {
        using var m = new OnlineMachines(3);
        m.Gather([1, 1, 1], ai: 2, wins: 3);
        m.Start();
        m.RunUntil(() => m.Online(2).MatchFrame >= 90, 600, "the third machine well into the match");

        LoopbackNetwork.Cut(m.Online(2).Endpoint!);
        // Read before any further step, to bound the drop: with the host at frame 90 and a delay
        // of 3, it may come no later than frame 94.
        var before = m.Online(0).MatchFrame;
        m.RunUntil(() => m.Online(0).DropFrameOf(2) != int.MaxValue && m.Online(1).DropFrameOf(2) != int.MaxValue, 60, "the drop reaching both");

        var from = m.Online(0).DropFrameOf(2);
        Assert.Equal(from, m.Online(1).DropFrameOf(2));
        Assert.InRange(from, 1, before + m.Online(0).InputDelayFrames + 1);
        // The computer takes over right after the last press the host passed on, which every machine
        // has: a machine already past the host's own frame has played those presses as they were.
        for (var i = 0; i < 2; i++)
        {
            // The drop frame is the first without an input: if it is 94, frame 93 is stored on
            // both machines and 94 on neither.
            Assert.NotEqual(-1, m.Online(i).StoredInput(2, from - 1));
            Assert.Equal(-1, m.Online(i).StoredInput(2, from));
        }
        // The announcement may arrive before a machine has played up to the drop frame, so the
        // takeover is awaited separately.
        m.RunUntil(() => m.Online(0).SeatTakenOver(2) && m.Online(1).SeatTakenOver(2), 60, "the computer taking P3 over");

        // The two machines left play the match to its end alike; the third stays where it was cut off.
        m.RunUntil(() => m.ShowsResult(0) && m.ShowsResult(1), 12000, "the result on the two machines left");
        Assert.Equal(m.PlayLines(0), m.PlayLines(1));
        Assert.Equal(m.Party(0).winner, m.Party(1).winner);
        Assert.NotEqual(2, m.Party(0).winner);
    }

    /// <summary>
    /// Four seconds held is 120 steps and stays under the limit; six is 180 and passes it. In the
    /// last case the clock moves 11 seconds, but 10 of them fall in a single step, half a second
    /// into the hold, and must not count against the client.
    /// </summary>
    [Theory]
    [InlineData(4.0, 0.0, false)]
    [InlineData(6.0, 0.0, true)]
    [InlineData(1.0, 10.0, false)]
    public void AMachineThatHoldsTheMatchUpIsDroppedOnlyAfterFiveSecondsOfWaitingOnIt(double heldSeconds, double hostStallSeconds, bool dropped)
    {
        using var m = new OnlineMachines(2);
        var now = 0.0;
        // Time moves only where the test adds to it, so it stands at 0 through gathering and
        // starting. The clock is set first so that all the waiting is measured on it.
        m.Clock = () => now;
        m.Gather([1, 1], ai: 2, wins: 3);
        m.Start();
        m.RunUntil(() => m.Online(0).MatchFrame >= 60 && m.Online(1).MatchFrame >= 60, 400, "both machines well into the match");

        // The machine stays connected but nothing it sends arrives: a stuck game loop, as the host sees it.
        var held = m.Online(1).Endpoint!;
        LoopbackNetwork.Hold(held);
        for (var t = 0; t < heldSeconds * 30; t++)
        {
            // The host's own loop may stand still a while (a window dragged): that is no machine's silence.
            now += (1.0 / 30.0) + (t == 15 ? hostStallSeconds : 0);
            m.StepAll();
        }
        LoopbackNetwork.Release(held);
        // A further second lets the client receive what the host sent it, including the reason it
        // was let go.
        for (var t = 0; t < 30; t++)
        {
            now += 1.0 / 30.0;
            m.StepAll();
        }

        Assert.Equal(dropped, m.Online(0).DropFrameOf(1) != int.MaxValue);
        Assert.Equal(dropped, m.Online(0).SeatTakenOver(1));
        // The machine let go is told why, not that the host left.
        Assert.Equal(dropped ? "The host ended this machine's connection: No presses for 5 seconds" : null, m.Online(1).EndedReason);
    }

    [Fact]
    public void APausePressedAtOneMachinePausesEveryMachineAtTheSameFrameAndSaysWhoPaused()
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunUntil(() => m.Machines[1].Screens.Game.isGameplay && m.Online(1).MatchFrame > 120, 600, "play on the second machine");

        m.Use(1);
        m.Machines[1].Screens.Host.InjectBack();
        var pausedAt = new int[2];
        // The single & makes both calls run at each step. With && the second machine would not be
        // looked at until the first had paused, and its frame could be recorded too late.
        m.RunUntil(() => Paused(0, pausedAt) & Paused(1, pausedAt), 60, "the pause on both machines");

        Assert.Equal(pausedAt[0], pausedAt[1]);
        Assert.Equal(1, m.Online(0).PausedBySeat);
        Assert.Equal(1, m.Online(1).PausedBySeat);
        // The pause has to last, not just appear, so time must still stand after 40 more steps.
        for (var t = 0; t < 40; t++)
        {
            m.StepAll();
        }
        Assert.Equal(0f, m.Machines[0].Screens.Scene.Clock.TimeScale);

        // The host resumes from its pause screen; both play on and finish alike.
        m.Use(0);
        // The host lifts a pause that P2 made: resuming is not reserved for the machine that
        // paused.
        m.Machines[0].Screens.Press(m.Machines[0].Screens.Ui.uiPause!.resume!);
        m.RunToResults();
        Assert.Equal(m.PlayLines(0), m.PlayLines(1));

        // Stores the frame at which the pause is first seen and keeps it on later calls. Zero can
        // mean "not seen yet" because play is already past frame 120.
        bool Paused(int i, int[] at)
        {
            m.Use(i);
            if (at[i] == 0 && ScreenFixture.Shown(m.Machines[i].Screens.Ui.UIPause))
            {
                at[i] = m.Online(i).MatchFrame;
            }
            return at[i] > 0;
        }
    }

    [Fact]
    public void GoingToTheBackgroundDoesNotPauseAnOnlineMatch()
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunUntil(() => m.Machines[1].Screens.Game.isGameplay, 600, "play on the second machine");

        m.Use(1);
        m.Machines[1].Screens.Scene.SetAppFocus(background: true);
        m.StepAll();

        Assert.True(m.Machines[1].Screens.Game.isGameplay);
        // A pause would set the time scale to 0, so this catches one that left the gameplay flag
        // alone.
        Assert.Equal(1f, m.Machines[1].Screens.Scene.Clock.TimeScale);
        m.RunToResults();
        Assert.Equal(m.PlayLines(0), m.PlayLines(1));
    }

    [Fact]
    public void MachinesThatDisagreeOnTheMatchEndItOutOfSyncAndWriteBothHashesToAFile()
    {
        using var m = new OnlineMachines(2);
        m.Gather([1, 1], ai: 3, wins: 3);
        m.Start();
        m.RunUntil(() => m.Online(1).MatchFrame > 40, 600, "the match under way");

        // A fault of the game's own: one machine's score goes its own way.
        m.Use(1);
        // Changed directly on one machine and not through a press, so the inputs still agree and
        // only the game state differs.
        m.Machines[1].Screens.Game.currScore += 5;
        m.RunUntil(() => m.Online(0).OutOfSync && m.Online(1).OutOfSync, 120, "both machines seeing the match out of sync");

        for (var i = 0; i < 2; i++)
        {
            var o = m.Online(i);
            Assert.False(o.InOnlineMatch);
            Assert.False(m.Party(i).inMatch);
            Assert.True(ScreenFixture.Shown(m.Machines[i].Screens.Ui.UILobby), "the lobby comes back");
            var kinds = new List<OnlineNoticeKind>();
            // Takes every queued notice, since others may lie before the one looked for.
            while (o.TryTakeNotice(out var n))
            {
                kinds.Add(n.Kind);
            }
            Assert.Contains(OnlineNoticeKind.OutOfSync, kinds);
            var report = File.ReadAllText(o.OutOfSyncFile!);
            // Each machine writes into its own data folder, so the two reports stay apart.
            Assert.StartsWith(m.Machines[i].Screens.DataDir, o.OutOfSyncFile, StringComparison.Ordinal);
            var both = System.Text.RegularExpressions.Regex.Match(report, "machine (\\d) hash ([0-9a-f]{8}), machine (\\d) hash ([0-9a-f]{8})");
            Assert.True(both.Success, report);
            // Two single digits that add up to 1 can only be 0 and 1, so the report names both
            // machines, in either order.
            Assert.Equal(1, int.Parse(both.Groups[1].Value) + int.Parse(both.Groups[3].Value));
            Assert.NotEqual(both.Groups[2].Value, both.Groups[4].Value);
            Assert.Contains("last inputs played", report, StringComparison.Ordinal);
        }
    }
}
