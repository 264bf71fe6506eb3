using System.Globalization;
using System.Text;
using FuseParty.Game.Core;
using FuseParty.Host.Logging;
using FuseParty.Host.Random;
using FuseParty.Host.Stores;

namespace FuseParty.Game.Online;

/// <summary>
/// A machine's match state when its match went out of sync, written beside the out-of-sync report:
/// the state at the last hash frame the machines agreed on and at the first they did not, one
/// "name=value" line a field (bomb[2].shortTicks=17), so two machines' dumps diff line for line and
/// <see cref="MatchDumpComparer"/> can name the first field that differs. Like the reports, each dump
/// is a new numbered file, and only the last <see cref="Kept"/> stay.
/// </summary>
public sealed class MatchDump
{
    /// <summary>Dumps kept in the data folder; an older one goes when a new one is written.</summary>
    public const int Kept = 50;

    /// <summary>Dumps are named <c>matchstate-N-partyP-matchM-machineK.txt</c>.</summary>
    public const string Prefix = "matchstate";

    /// <summary>The first line of every dump, which says what the file is.</summary>
    public const string FirstLine = "# FuseParty match state: one field a line, each frame under its heading";

    /// <summary>Each frame's section opens with this and its number, then "]".</summary>
    public const string FrameHeading = "[frame ";

    public const string VersionField = "version";
    public const string PlatformField = "platform";
    public const string SeedField = "matchSeed";

    public required string Version { get; init; }
    public required string Platform { get; init; }
    public required int Party { get; init; }
    public required int Match { get; init; }
    public required int Seed { get; init; }
    public required int InputDelay { get; init; }
    public required int Machine { get; init; }

    /// <summary>The hash frame whose hashes disagreed.</summary>
    public required int OutOfSyncFrame { get; init; }

    /// <summary>The snapshots to write, earliest first; one of a frame this machine never reached is left out.</summary>
    public required IReadOnlyList<MatchSnapshot> Frames { get; init; }

    /// <summary>
    /// One frame's section built from the live match as it stands now: what replay playback calls at
    /// a dumped frame to set its own state beside another machine's dump. The online party takes its
    /// snapshot at the end of its own tick, which runs first in a frame: the frame's presses taken
    /// (a pause among them applied), nothing else of the frame ticked yet. A caller takes this one at
    /// the same point of the same frame (the match's first frame is 1).
    /// </summary>
    public static string LiveSection(int frame, GameManager? gm, StageLoader? stage, GameRandom random)
    {
        var snapshot = new MatchSnapshot();
        snapshot.Take(frame, gm, stage, random);
        var text = new StringBuilder();
        snapshot.WriteTo(text);
        return text.ToString();
    }

    /// <summary>Writes the dump into <paramref name="folder"/>; its path, or null (with a warning) where it cannot be written.</summary>
    public string? Write(string? folder, HostLog log)
    {
        if (folder is null)
        {
            return null;
        }
        var label = "party" + Party.ToString(CultureInfo.InvariantCulture) + "-match" + Match.ToString(CultureInfo.InvariantCulture)
            + "-machine" + Machine.ToString(CultureInfo.InvariantCulture);
        try
        {
            return new NumberedReports(folder, Prefix, Kept).Write(label, Text());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The match state for the out-of-sync report cannot be written in {folder} ({e.Message}).");
            return null;
        }
    }

    /// <summary>The dump as written.</summary>
    public string Text()
    {
        var text = new StringBuilder();
        text.Append(FirstLine).Append('\n');
        text.Append(VersionField).Append('=').Append(Version).Append('\n');
        text.Append(PlatformField).Append('=').Append(Platform).Append('\n');
        text.Append("party=").Append(Party.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("match=").Append(Match.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append(SeedField).Append('=').Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("inputDelay=").Append(InputDelay.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("machine=").Append(Machine.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("outOfSyncFrame=").Append(OutOfSyncFrame.ToString(CultureInfo.InvariantCulture)).Append('\n');
        foreach (var frame in Frames)
        {
            text.Append('\n');
            frame.WriteTo(text);
        }
        return text.ToString();
    }
}
