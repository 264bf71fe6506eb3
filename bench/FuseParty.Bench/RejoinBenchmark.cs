using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using FuseParty.Game;
using FuseParty.Game.Assets;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Game.Replays;
using FuseParty.Host.Hosting;
using FuseParty.Host.Network;
using FuseParty.Host.Stores;

namespace FuseParty.Bench;

/// <summary>
/// A machine coming back into a match: two bot machines play an online party over UDP on 127.0.0.1
/// (separate processes), and the host's replays of its matches become what a rejoining machine is
/// sent. Each is then handed, chunk by chunk as the host sends it, to a fresh headless game that has
/// just connected, and the time is taken from the connection to the last frame of the log played:
/// the part of the way back that grows with the match's age. On top of it comes the lead the host
/// gives (<see cref="OnlineParty.CatchUpLeadFrames"/> and twice the input delay, played by the others
/// in real time) before the seats are the friend's again.
/// </summary>
public static class RejoinBenchmark
{
    public const string Usage = "usage: FuseParty.Bench rejoin [MATCHES]  (MATCHES at least 1, 6 by default)";

    private const int HostPeer = 1;

    public static int Run(string[] args)
    {
        var matches = 6;
        if (args.Length > 1 || (args.Length == 1 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out matches) || matches < 1)))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var inv = CultureInfo.InvariantCulture;
        var folder = Directory.CreateTempSubdirectory("fuseparty-bench-rejoin-").FullName;
        try
        {
            var replays = PlayParty(folder, matches);
            if (replays.Count == 0)
            {
                Console.Error.WriteLine("rejoin: the party left no online replays");
                return 1;
            }
            var core = OneCore.Pin();
            Console.WriteLine(string.Create(inv, $"rejoin: {replays.Count} online matches of a two-machine party, caught up headless, one thread{(core >= 0 ? $" on core {core}" : "")}"));
            // The first catch-up compiles the code on its way; it is not counted.
            CatchUp(folder, replays[0], (int)replays[0].Frames - 15);
            var frames = 0L;
            var seconds = 0.0;
            foreach (var replay in replays.OrderBy(r => r.Frames))
            {
                // The friend comes back half a second before the match's end: nearly the whole match to play.
                var behind = (int)replay.Frames - 15;
                var (time, bytes) = CatchUp(folder, replay, behind);
                frames += behind;
                seconds += time;
                Console.WriteLine(string.Create(inv, $"match of {replay.Frames} frames ({replay.Frames / 30.0:F0} s): {behind} frames caught up in {time * 1000:F1} ms from the connection ({bytes} bytes sent in {(bytes + MatchCatchUp.ChunkBytes - 1) / MatchCatchUp.ChunkBytes} chunks)"));
            }
            var rate = frames / seconds;
            var lead = (OnlineParty.CatchUpLeadFrames + (2 * OnlineParty.MinDelay)) / 30.0;
            Console.WriteLine(string.Create(inv, $"catch-up: {rate:F0} frames/s"));
            foreach (var minutes in new[] { 1, 3 })
            {
                var old = minutes * 60 * 30;
                Console.WriteLine(string.Create(inv, $"a match {minutes} minute(s) old ({old} frames): caught up in {old / rate * 1000:F0} ms at that rate; seats back after the host's lead of {lead * 1000:F0} ms at one frame of input delay, so {Math.Max(lead, old / rate) * 1000:F0} ms after the connection"));
            }
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A host and a joining bot play a party to its end over UDP; the host's online match replays are returned.</summary>
    private static List<Replay> PlayParty(string folder, int matches)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "FuseParty.dll");
        var port = FreePort().ToString(CultureInfo.InvariantCulture);
        var stages = matches.ToString(CultureInfo.InvariantCulture);
        string[] common = ["--headless", "--autoplay", "--party", "2", "--stages", stages, "--party-code", "BENCHY"];
        using var host = Start(program, [.. common, "--seed", "5", "--host-party", port, "--data-dir", Path.Combine(folder, "host")]);
        using var join = Start(program, [.. common, "--seed", "9", "--join-party", "127.0.0.1:" + port, "--data-dir", Path.Combine(folder, "join")]);
        if (!join.WaitForExit(TimeSpan.FromMinutes(5)) || !host.WaitForExit(TimeSpan.FromMinutes(1)) || host.ExitCode != 0)
        {
            throw new InvalidOperationException("the party between the two bot machines did not end well");
        }
        var shelf = Path.Combine(folder, "host", ReplayShelf.FolderName);
        return Directory.GetFiles(shelf, "*" + ReplayFile.Extension)
            .Select(f => ReplayFile.Open(f).Replay)
            .Where(r => r is { Kind: ReplayKind.OnlineMatch, Frames: > 60 })
            .Select(r => r!)
            .ToList();
    }

    /// <summary>A fresh game, connecting, is sent the catch-up of the match's first <paramref name="frames"/> frames; the seconds from the connection to the log played.</summary>
    private static (double Seconds, int Bytes) CatchUp(string folder, Replay replay, int frames)
    {
        var assets = new AssetStore();
        GameComposition.RegisterAssets(assets);
        var data = Directory.CreateDirectory(Path.Combine(folder, "rejoin-" + Guid.NewGuid().ToString("N"))).FullName;
        using var host = new HeadlessHost(new HostOptions { Seed = 1, DataDirectory = data, QuietConsole = true, KeepLogInMemory = false }, assets);
        GameComposition.Build(host.Scene, null);
        while (ResourcesManager.Instance is not { StartupDone: true })
        {
            host.StepFrame();
        }
        var online = OnlineParty.Instance!;
        // Knocking at a port nobody answers on: the connection the host would make is played below.
        online.Join("127.0.0.1:" + FreePort().ToString(CultureInfo.InvariantCulture), "BENCHY");
        var cut = ReplayFile.Decode(ReplayFile.Encode(replay with { Frames = frames, Presses = Cut(replay.Presses, frames) })).Replay!;
        var back = frames + (2 * replay.InputDelay) + OnlineParty.CatchUpLeadFrames;
        var bytes = new MatchCatchUp(1, new byte[16], cut, [new(0, 2, "host"), new(1, 2, "bench")],
            [new MatchEvent(MatchEventKind.Drop, 1, frames, frames + OnlineParty.GraceFrames), new MatchEvent(MatchEventKind.Back, 1, back, back)]).Encode();
        var chunk = new byte[9 + MatchCatchUp.ChunkBytes];
        var watch = Stopwatch.StartNew();
        online.OnConnected(HostPeer);
        for (var at = 0; at < bytes.Length; at += MatchCatchUp.ChunkBytes)
        {
            var n = Math.Min(MatchCatchUp.ChunkBytes, bytes.Length - at);
            chunk[0] = 18;
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(chunk.AsSpan(1), bytes.Length);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(chunk.AsSpan(5), at);
            bytes.AsSpan(at, n).CopyTo(chunk.AsSpan(9));
            online.OnMessage(HostPeer, NetChannel.Match, chunk.AsSpan(0, 9 + n));
        }
        while (online.CaughtUpFrames == 0 && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            host.StepGated(watch.Elapsed.TotalSeconds);
        }
        watch.Stop();
        if (online.CaughtUpFrames != frames)
        {
            throw new InvalidOperationException($"the catch-up stopped at frame {online.MatchFrame} of {frames} ({online.EndedReason})");
        }
        online.Leave();
        return (watch.Elapsed.TotalSeconds, bytes.Length);
    }

    /// <summary>The log's entries within the first frames.</summary>
    private static byte[] Cut(byte[] log, int frames)
    {
        var at = 0;
        var frame = 0L;
        while (at < log.Length)
        {
            var start = at;
            var gap = 0L;
            var shift = 0;
            byte b;
            do
            {
                b = log[at++];
                gap |= (long)(b & 0x7F) << shift;
                shift += 7;
            }
            while ((b & 0x80) != 0);
            if (frame + gap > frames)
            {
                return log[..start];
            }
            frame += gap;
            at++;
        }
        return log;
    }

    private static Process Start(string program, string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(program);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        var p = Process.Start(info)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return p;
    }

    private static int FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
