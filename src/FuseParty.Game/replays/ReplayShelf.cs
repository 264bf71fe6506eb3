using FuseParty.Host.Logging;
using FuseParty.Host.Stores;

namespace FuseParty.Game.Replays;

/// <summary>
/// The replays/ folder of the data folder: each replay is written there off the frame thread (to a
/// temporary name, then moved into place, so a reader never sees half a file), and the oldest are
/// removed beyond the last <see cref="Kept"/>. Saved progress is never touched. A write that fails is
/// logged and play goes on.
/// </summary>
public sealed class ReplayShelf(string folder, HostLog log, BackgroundWrites writes)
{
    public const string FolderName = "replays";
    public const int Kept = 50;

    private readonly object _gate = new();
    private int _made;

    public string Folder { get; } = folder;

    /// <summary>Queues the replay's bytes to be written under a name that sorts by when it was made.</summary>
    public void Put(Replay replay, byte[] bytes)
    {
        var name = string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{replay.Made:yyyyMMdd-HHmmssfff}-{++_made:D4}-{Label(replay)}{ReplayFile.Extension}");
        writes.Queue(() => Write(name, bytes));
    }

    /// <summary>Waits until every queued replay is on disk (or has failed), at most <paramref name="timeout"/>.</summary>
    public bool WaitForWrites(TimeSpan timeout) => writes.WaitAll(timeout);

    private static string Label(Replay replay) =>
        (replay.Kind == ReplayKind.Match ? "match" : "stage") + replay.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Write(string name, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var path = Path.Combine(Folder, name);
            var part = path + ".part";
            File.WriteAllBytes(part, bytes);
            File.Move(part, path, overwrite: true);
            Prune();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"A replay could not be written to {Folder} ({ex.Message}); play goes on without it.");
        }
    }

    /// <summary>Removes the oldest replays beyond the kept number; the names sort by when each was made.</summary>
    private void Prune()
    {
        lock (_gate)
        {
            var files = Directory.GetFiles(Folder, "*" + ReplayFile.Extension);
            if (files.Length <= Kept)
            {
                return;
            }
            Array.Sort(files, StringComparer.Ordinal);
            for (var i = 0; i < files.Length - Kept; i++)
            {
                File.Delete(files[i]);
            }
        }
    }
}
