using FuseParty.Host.Logging;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

/// <summary>The log file: one line per message, readable while the game runs, and built from no new text.</summary>
public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _folder = TestHost.NewTempFolder();

    public FileLogSinkTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void EachLineIsOnDiskAsSoonAsItIsWrittenWithItsLevelInFront()
    {
        var path = Path.Combine(_folder, "game.log");
        using var sink = FileLogSink.Open(path, append: false, _ => { }, out var failure)!;
        Assert.Null(failure);

        sink.Write(LogLevel.Info, "first");
        sink.Write(LogLevel.Warning, "second: with a colon");
        sink.Write(LogLevel.Error, "");

        // Read while the sink is still open, as a player looking at the log of a running game would.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        Assert.Equal("Info: first\nWarning: second: with a colon\nError: \n", reader.ReadToEnd().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void ALineWrittenDuringPlayAllocatesNothingOnceWarm()
    {
        using var sink = FileLogSink.Open(Path.Combine(_folder, "game.log"), append: false, _ => { }, out _)!;
        // The human's catcher draws log their index in a development build, in the middle of play.
        var texts = new[] { "3", "11", "7" };
        sink.Write(LogLevel.Info, texts[0]);

        var rounds = AllocationRounds.Measure(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                sink.Write(LogLevel.Info, texts[i % texts.Length]);
            }
        });

        Assert.True(rounds.Quietest == 0, rounds.ToString());
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
