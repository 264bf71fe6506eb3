/*
 * Checks how ReplayShelf stores encoded replays in a folder inside a data folder. Put hands the
 * writing to BackgroundWrites, so each test waits with WaitAll before it looks at the disk or the
 * log. The tests cover the limit on kept files, the untouched progress file beside the folder, and
 * a folder that cannot be created. Made supplies small replays that differ only in level and time.
 */
using FuseParty.Game.Core;
using FuseParty.Game.Replays;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;
using FuseParty.Host.Time;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Replays;

/// <summary>The replays/ folder: the last fifty are kept, and writing one leaves the saved progress alone.</summary>
public sealed class ReplayShelfTests : IDisposable
{
    private readonly string _data = TestHost.NewTempFolder();

    public ReplayShelfTests() => Directory.CreateDirectory(_data);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// The level serves as a label that can be read back from the file, and the time sets the
    /// replay's age.
    /// </summary>
    private static Replay Made(int level, DateTime made) => new(GameVersion.Text, ReplayKind.NextStage, made, level, 0, 0, false, false, false, 0, 0, 0, 1, 0,
        new ClockPosition(1, 1, 0, 0, 0, 1, 1f / 30f), new System.Numerics.Vector2(540, 960), [], [], 1, [], "");

    [Fact]
    public void TheLastFiftyAreKeptAndTheOldestRemoved()
    {
        var writes = new BackgroundWrites();
        var shelf = new ReplayShelf(Path.Combine(_data, ReplayShelf.FolderName), new HostLog(), writes);
        // The replays are made one second apart, from 23:59:01 to 23:59:53, so each has a time of
        // its own.
        var start = new DateTime(2026, 12, 31, 23, 59, 0, DateTimeKind.Utc);
        for (var i = 1; i <= 53; i++)
        {
            var replay = Made(i, start.AddSeconds(i));
            shelf.Put(replay, ReplayFile.Encode(replay));
            // One at a time: the order of the writes is the thread pool's, the order of the names is not.
            Assert.True(writes.WaitAll(TimeSpan.FromSeconds(30)));
        }

        var kept = Directory.GetFiles(shelf.Folder).Select(f => ReplayFile.Open(f).Replay!.Level).Order().ToList();

        // Of 53 replays the three oldest, levels 1 to 3, must be gone, which leaves 4 to 53. The
        // levels are sorted first because GetFiles promises no order.
        Assert.Equal(Enumerable.Range(4, 50), kept);
    }

    [Fact]
    public void WritingAReplayLeavesTheSavedProgressAsItWas()
    {
        var progress = Path.Combine(_data, "preferences.json");
        File.WriteAllText(progress, "{\"ints\":{\"Latest\":7}}");
        var written = File.GetLastWriteTimeUtc(progress);
        var writes = new BackgroundWrites();
        var shelf = new ReplayShelf(Path.Combine(_data, ReplayShelf.FolderName), new HostLog(), writes);

        var replay = Made(3, DateTime.UtcNow);
        shelf.Put(replay, ReplayFile.Encode(replay));
        Assert.True(writes.WaitAll(TimeSpan.FromSeconds(30)));

        Assert.Equal("{\"ints\":{\"Latest\":7}}", File.ReadAllText(progress));
        Assert.Equal(written, File.GetLastWriteTimeUtc(progress));
        // GetFiles does not look into subfolders, so this fails if the shelf leaves any file
        // beside the progress file.
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFiles(_data).Select(Path.GetFileName));
        Assert.Single(Directory.GetFiles(shelf.Folder, "*" + ReplayFile.Extension));
    }

    [Fact]
    public void AShelfThatCannotBeMadeIsLoggedOnceAndPlayGoesOn()
    {
        // A regular file with the folder's name makes it impossible to create the folder.
        File.WriteAllText(Path.Combine(_data, ReplayShelf.FolderName), "a file where the folder goes");
        var log = new HostLog();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        var writes = new BackgroundWrites();
        var shelf = new ReplayShelf(Path.Combine(_data, ReplayShelf.FolderName), log, writes);

        for (var i = 0; i < 3; i++)
        {
            var replay = Made(3 + i, DateTime.UtcNow);
            shelf.Put(replay, ReplayFile.Encode(replay));
            Assert.True(writes.WaitAll(TimeSpan.FromSeconds(30)));
        }

        // Three writes fail and one warning is expected. WaitAll returned true each time, so a
        // failed write still counts as finished.
        var warning = Assert.Single(lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("A replay could not be written to " + shelf.Folder, warning.Message, StringComparison.Ordinal);
    }
}
