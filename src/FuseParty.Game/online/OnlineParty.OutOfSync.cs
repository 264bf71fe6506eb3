using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>Machines that disagree on a match: the claim checked, the match ended everywhere, the evidence kept.</summary>
public sealed partial class OnlineParty
{
    /// <summary>Two machines disagree on the match: it ends everywhere, and the evidence goes to a file for a bug report.</summary>
    private void Desync(int frame, uint hashA, int machineA, uint hashB, int machineB, bool tellOthers)
    {
        if (tellOthers)
        {
            var s = _send.AsSpan(0, OnlineWire.OutOfSyncLength);
            s[0] = OnlineWire.OutOfSync;
            OnlineWire.WriteInt(s, 1, _matchNo);
            OnlineWire.WriteInt(s, 5, frame);
            OnlineWire.WriteInt(s, 9, (int)hashA);
            s[13] = (byte)machineA;
            OnlineWire.WriteInt(s, 14, (int)hashB);
            s[18] = (byte)machineB;
            if (IsHost)
            {
                Relay(s, except: 0);
                FeedWatchers(s, waitingToo: false);
            }
            else
            {
                _net?.Send(_hostPeer, NetChannel.Match, s);
            }
        }
        OutOfSync = true;
        StateDumpFile = WriteStateDump(frame);
        OutOfSyncReplayFile = WriteReplaySoFar();
        OutOfSyncFile = new OutOfSyncReport
        {
            Version = Version,
            Platform = Platform,
            Party = _partyNo,
            Match = _matchNo,
            Seed = _seed,
            InputDelay = InputDelayFrames,
            Machine = _myId,
            Frame = frame,
            HashA = hashA,
            MachineA = machineA,
            HashB = hashB,
            MachineB = machineB,
            LastFrame = _frame,
            RecentFrames = _recentFrame,
            RecentBits = _recentBits,
            StateFile = StateDumpFile is null ? null : Path.GetFileName(StateDumpFile),
            ReplayFile = OutOfSyncReplayFile is null ? null : Path.GetFileName(OutOfSyncReplayFile),
        }.Write(Scene.DataDirectory, Scene.Log);
        Scene.Log.Error($"{OutOfSyncText}: at frame {frame} of match {_matchNo}, machine {machineA} has {hashA:x8} and machine {machineB} {hashB:x8}"
            + (OutOfSyncFile is null ? "." : $"; written to {OutOfSyncFile}."));
        Notice(OnlineNoticeKind.OutOfSync, OutOfSyncText);
        Trace("outofsync", frame);
        StopMatch();
        if (Handed.Stage is { } stage)
        {
            stage.BackToMainMenu();
        }
        Handed.Ui.UIGameplay?.SetActive(false);
        Scene.Clock.TimeScale = 1;
        foreach (ref var machine in _roster.Machines.AsSpan())
        {
            machine.Done = true;
        }
        LeaveMatchScreens();
        Handed.Ui.SetUIState(UISTATE.LOBBY);
    }

    /// <summary>
    /// The match state at the hash frame before <paramref name="frame"/> (the last the machines agreed
    /// on) and at <paramref name="frame"/> itself, as far as this machine reached them; its path, or
    /// null when it kept neither or the file cannot be written.
    /// </summary>
    private string? WriteStateDump(int frame)
    {
        var frames = new List<MatchSnapshot>(2);
        foreach (var wanted in (ReadOnlySpan<int>)[frame - HashEvery, frame])
        {
            foreach (var snapshot in _snapshots)
            {
                if (snapshot.Frame == wanted && wanted > 0)
                {
                    frames.Add(snapshot);
                }
            }
        }
        if (frames.Count == 0)
        {
            Scene.Log.Warning($"No match state of frame {frame} or the one before was kept, so none is written beside the out-of-sync report.");
            return null;
        }
        return new MatchDump
        {
            Version = Version,
            Platform = Platform,
            Party = _partyNo,
            Match = _matchNo,
            Seed = _seed,
            InputDelay = InputDelayFrames,
            Machine = _myId,
            OutOfSyncFrame = frame,
            Frames = frames,
        }.Write(Scene.DataDirectory, Scene.Log);
    }

    /// <summary>
    /// This machine's replay of the match up to now, named after the state dump it goes with (or the
    /// match, without one), so that `--replay FILE --compare DUMP` can play it against another
    /// machine's dump; its path, or null when no match is being recorded or it cannot be written.
    /// </summary>
    private string? WriteReplaySoFar()
    {
        if (Scene.DataDirectory is not { } folder || StageLoader.Instance?.Replays is not { Recording: true } replays)
        {
            return null;
        }
        var name = StateDumpFile is { } dump
            ? Path.GetFileNameWithoutExtension(dump).Replace(MatchDump.Prefix, "matchreplay", StringComparison.Ordinal)
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"matchreplay-party{_partyNo}-match{_matchNo}-machine{_myId}");
        var path = Path.Combine(folder, name + Replays.ReplayFile.Extension);
        try
        {
            return replays.WriteSoFar(path) ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Scene.Log.Warning($"The replay for the out-of-sync report cannot be written in {folder} ({e.Message}).");
            return null;
        }
    }

    /// <summary>
    /// A machine says the match is out of sync. Only its own hash is its to tell, so the host checks
    /// that hash against its own: a claim that names another machine's hash, or two equal hashes, is
    /// dropped, and a claim the host's own hash bears out ends the match everywhere. (A machine can
    /// still end a match by lying about its own hash: that looks the same as a real fault.)
    /// </summary>
    private void HostTakeOutOfSync(int from, ReadOnlySpan<byte> data)
    {
        if (OnlineWire.ReadInt(data, 1) != _matchNo || !_matchActive)
        {
            return;
        }
        var frame = OnlineWire.ReadInt(data, 5);
        var (hashA, a, hashB, b) = ((uint)OnlineWire.ReadInt(data, 9), data[13], (uint)OnlineWire.ReadInt(data, 14), data[18]);
        if ((a != from && b != from) || a == b || a >= MaxMachines || b >= MaxMachines || hashA == hashB || !HashFrameIsSound(frame))
        {
            Malformed("out of sync");
            return;
        }
        var claimed = a == from ? hashA : hashB;
        if (_hashes.TryOwn(frame, out var own))
        {
            // Where the host agrees with the sender, any machine that differs shows it in its own hash.
            if (own != claimed)
            {
                Desync(frame, own, _myId, claimed, from, tellOthers: true);
            }
            return;
        }
        if (frame > _frame)
        {
            _hashes.Wait(from, frame, claimed);
        }
    }

    /// <summary>The host's word that the match is out of sync: one of the two hashes it names is its own, and they differ.</summary>
    private void TakeOutOfSync(ReadOnlySpan<byte> data)
    {
        if (OnlineWire.ReadInt(data, 1) != _matchNo || !_matchActive)
        {
            return;
        }
        var (a, b) = (data[13], data[18]);
        if ((a != 0 && b != 0) || a == b || a >= MaxMachines || b >= MaxMachines || OnlineWire.ReadInt(data, 9) == OnlineWire.ReadInt(data, 14))
        {
            Malformed("out of sync");
            return;
        }
        Desync(OnlineWire.ReadInt(data, 5), (uint)OnlineWire.ReadInt(data, 9), a, (uint)OnlineWire.ReadInt(data, 14), b, tellOthers: false);
    }
}
