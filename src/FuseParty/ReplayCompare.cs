using System.Globalization;
using System.Text;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Game.Replays;
using FuseParty.Host.Scene;

namespace FuseParty;

/// <summary>
/// <c>--replay FILE --compare DUMP</c>: one machine's online match played again headless, its match
/// state taken at each frame the dump holds (at the same point of the frame the online party takes its
/// own), and the first field in which it differs from the other machine's dump printed. Exit codes as
/// <see cref="DumpCompare"/>'s: 0 alike, 1 a field differs, 2 a file refused or the two not of one match.
/// </summary>
internal static class ReplayCompare
{
    public static int Run(ProgramOptions options, string replayPath, string dumpPath, TextWriter output, TextWriter error)
    {
        MatchDumpFile dump;
        try
        {
            dump = MatchDumpFile.Read(dumpPath);
        }
        catch (MatchDumpException refused)
        {
            error.WriteLine($"FuseParty: {dumpPath} is refused: {refused.Message}");
            return DumpCompare.ExitRefused;
        }
        var opening = ReplayFile.Open(replayPath);
        if (opening.Replay is not { } replay)
        {
            error.WriteLine($"FuseParty: the replay {replayPath} cannot be played: {opening.Refusal}.");
            return DumpCompare.ExitRefused;
        }
        if (replay.Kind != ReplayKind.OnlineMatch)
        {
            error.WriteLine($"FuseParty: the replay {replayPath} is not of an online match, so no machine's match state can be compared with it.");
            return DumpCompare.ExitRefused;
        }
        var seed = replay.Seed.ToString(CultureInfo.InvariantCulture);
        if (dump.About[MatchDump.SeedField] != seed)
        {
            error.WriteLine($"FuseParty: {dumpPath} is of another match than the replay {replayPath} (match seeds {dump.About[MatchDump.SeedField]} and {seed}).");
            return DumpCompare.ExitRefused;
        }
        var taker = new SectionTaker(dump.Frames);
        var played = ReplayRun.Run(options, replayPath, out _, taker, TextWriter.Null);
        if (played != 0)
        {
            return played;
        }
        MatchDumpDifference? difference;
        try
        {
            difference = MatchDumpComparer.FirstDifference(dump, MatchDumpFile.Parse(taker.Dump(seed)));
        }
        catch (MatchDumpException refused)
        {
            error.WriteLine($"FuseParty: {dumpPath} and the replay {replayPath} cannot be compared: {refused.Message}");
            return DumpCompare.ExitRefused;
        }
        if (difference is null)
        {
            output.WriteLine($"{dumpPath} and the replay {replayPath} agree in every field of every frame both hold.");
            return DumpCompare.ExitAlike;
        }
        output.WriteLine(difference.Describe(dumpPath, replayPath));
        return DumpCompare.ExitDifferent;
    }

    /// <summary>Takes the live match state at each dumped frame, right after the online party's own tick.</summary>
    private sealed class SectionTaker(IList<int> frames) : Component, IFrameTick
    {
        private readonly List<string> _sections = new();
        private int _last;

        public int Order => GameFrameOrder.Online + 1;

        public void Tick()
        {
            if (OnlineParty.Instance is not { Replaying: true } online || online.MatchFrame is var frame && (frame <= _last || !frames.Contains(frame)))
            {
                return;
            }
            _last = frame;
            _sections.Add(MatchDump.LiveSection(frame, GameManager.Instance, StageLoader.Instance, Scene.Random));
        }

        /// <summary>What the replay's machine would have dumped at those frames, as a dump's text.</summary>
        public string Dump(string seed)
        {
            var text = new StringBuilder();
            text.Append(MatchDump.FirstLine).Append('\n');
            text.Append(MatchDump.SeedField).Append('=').Append(seed).Append('\n');
            foreach (var section in _sections)
            {
                text.Append(section);
            }
            return text.ToString();
        }
    }
}
