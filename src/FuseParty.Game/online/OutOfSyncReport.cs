using System.Globalization;
using System.Text;
using FuseParty.Game.Core;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;

namespace FuseParty.Game.Online;

/// <summary>
/// What a machine knew when its match went out of sync, for a bug report: the versions, the match's
/// seed and delay, both hashes, and the presses of the last frames it played, up to and with the
/// frame it stopped on (the one that tells the most). Each report is a new numbered file in the data
/// folder, and only the last <see cref="Kept"/> stay: any machine can claim a desync, as often as it
/// likes.
/// </summary>
public sealed class OutOfSyncReport
{
    /// <summary>Reports kept in the data folder; an older one goes when a new one is written.</summary>
    public const int Kept = 50;

    /// <summary>Reports are named <c>outofsync-N-partyP-matchM.txt</c>, N counting on from the newest there.</summary>
    public const string Prefix = "outofsync";

    public required string Version { get; init; }
    public required string Platform { get; init; }
    public required int Party { get; init; }
    public required int Match { get; init; }
    public required int Seed { get; init; }
    public required int InputDelay { get; init; }
    public required int Machine { get; init; }

    /// <summary>The frame whose hashes disagree.</summary>
    public required int Frame { get; init; }
    public required uint HashA { get; init; }
    public required int MachineA { get; init; }
    public required uint HashB { get; init; }
    public required int MachineB { get; init; }

    /// <summary>The last frame this machine played: the match stopped on it.</summary>
    public required int LastFrame { get; init; }

    /// <summary>A ring of the frames played, at frame % length, with <see cref="RecentBits"/> beside it.</summary>
    public required int[] RecentFrames { get; init; }

    /// <summary>The seats pressed in each frame of <see cref="RecentFrames"/>, with the pause bit.</summary>
    public required byte[] RecentBits { get; init; }

    /// <summary>The name of the match-state dump written beside the report, or null when none was.</summary>
    public string? StateFile { get; init; }

    /// <summary>The name of this machine's replay of the match so far, written beside the report; null when none was.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Writes the report into <paramref name="folder"/>; its path, or null (with a warning) where it cannot be written.</summary>
    public string? Write(string? folder, HostLog log)
    {
        if (folder is null)
        {
            return null;
        }
        var label = "party" + Party.ToString(CultureInfo.InvariantCulture) + "-match" + Match.ToString(CultureInfo.InvariantCulture);
        try
        {
            return new NumberedReports(folder, Prefix, Kept).Write(label, Text());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The out-of-sync report cannot be written in {folder} ({e.Message}).");
            return null;
        }
    }

    /// <summary>The report as written.</summary>
    public string Text()
    {
        var text = new StringBuilder();
        text.Append("FuseParty online match out of sync\n");
        text.Append("version ").Append(Version).Append(", platform ").Append(Platform).Append('\n');
        text.Append("party ").Append(Party).Append(", match ").Append(Match).Append(", seed ").Append(Seed)
            .Append(", input delay ").Append(InputDelay).Append(" frames, this machine ").Append(Machine).Append('\n');
        text.Append("frame ").Append(Frame).Append(": machine ").Append(MachineA).Append(" hash ").Append(HashA.ToString("x8", CultureInfo.InvariantCulture))
            .Append(", machine ").Append(MachineB).Append(" hash ").Append(HashB.ToString("x8", CultureInfo.InvariantCulture)).Append('\n');
        if (StateFile is not null)
        {
            text.Append("match state at the last frame agreed on and the first not: ").Append(StateFile).Append('\n');
        }
        if (ReplayFile is not null)
        {
            text.Append("this machine's replay of the match so far: ").Append(ReplayFile).Append('\n');
        }
        text.Append("last inputs played (frame: seats pressed, p = pause):\n");
        var ring = RecentFrames.Length;
        for (var k = ring - 1; k >= 0; k--)
        {
            var f = LastFrame - k;
            if (f < 1 || RecentFrames[f % ring] != f)
            {
                continue;
            }
            var b = RecentBits[f % ring];
            if (b == 0)
            {
                continue;
            }
            text.Append(f).Append(':');
            for (var s = 0; s < PartyManager.MAX_SEATS; s++)
            {
                if ((b & (1 << s)) != 0)
                {
                    text.Append(' ').Append(PartyManager.SeatLabels[s]);
                }
            }
            text.Append((b & OnlineWire.PauseBit) != 0 ? " p\n" : "\n");
        }
        return text.ToString();
    }
}
