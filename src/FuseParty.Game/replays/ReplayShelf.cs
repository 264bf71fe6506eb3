using FuseParty.Host.Logging;
using FuseParty.Host.Stores;

namespace FuseParty.Game.Replays;

/// <summary>
/// The replays/ folder of the data folder: each replay is written there off the frame thread (to a
/// temporary name, then moved into place, so a reader never sees half a file), and the oldest are
/// removed beyond the last <see cref="Kept"/>. Saved progress is never touched. A write that fails is
/// logged, once a run, and play goes on.
/// </summary>
public sealed class ReplayShelf(string folder, HostLog log, BackgroundWrites writes)
{
    public const string FolderName = "replays";
    public const int Kept = 50;

    private readonly object _gate = new();
    private int _made;
    private int _reported;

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
        (replay.Kind is ReplayKind.Match or ReplayKind.OnlineMatch ? "match" : "stage") + replay.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Write(string name, byte[] bytes)
    {
        var path = Path.Combine(Folder, name);
        var part = path + ".part";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(part, bytes);
            File.Move(part, path, overwrite: true);
            Prune();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Once a run: a full disk would otherwise say it again at the end of every stage.
            if (Interlocked.Exchange(ref _reported, 1) == 0)
            {
                log.Warning($"A replay could not be written to {Folder} ({ex.Message}); play goes on, and replays that cannot be written are not reported again this run.");
            }
            RemovePart(part);
        }
    }

    /// <summary>Half a file left by a failed write would only take room: it goes, if it can.</summary>
    private static void RemovePart(string part)
    {
        try
        {
            File.Delete(part);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The write's failure is reported already; a part that cannot go either says nothing new.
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
