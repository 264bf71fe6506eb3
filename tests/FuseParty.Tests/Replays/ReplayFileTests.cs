/*
 * Checks that replay bytes are either decoded whole or refused with a reason. Most tests start
 * from the replay made by Sound, change one thing in the record or in its encoded bytes, and pass
 * the result to ReplayFile.Decode. Others put something at a path and use ReplayFile.Open, which
 * has to judge what the path leads to before reading it. One theory starts the real program on
 * such paths and checks its exit code and output. Every case works in a temporary folder that
 * Dispose deletes.
 */
using System.Buffers.Binary;
using FuseParty.Game.Core;
using FuseParty.Game.Replays;
using FuseParty.Host.Time;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;
using FuseParty.Tests.Window;

namespace FuseParty.Tests.Replays;

/// <summary>
/// Replay files that must not be played: cut short, lengths that lie, a frame count beyond reason,
/// another version's, and things that are no file at all (a pipe, a device behind a link). Each is
/// refused with its reason, and none may crash or hold the game up.
/// </summary>
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// Seven equal bytes form a run that IndexOfCarriedLength can find in the encoded file.
    /// </summary>
    private static readonly byte[] Carried = [0xAB, 0xAB, 0xAB, 0xAB, 0xAB, 0xAB, 0xAB];

    // A press at frame 3 (a pointer press at 10, 20) and one at frame 5 (the Escape key once).
    private static readonly byte[] Presses = [3, 1, 0, 0, 0x20, 0x41, 0, 0, 0xA0, 0x41, 2, 4, 1, 27, 1];

    private readonly string _folder = TestHost.NewTempFolder();

    /// <summary>
    /// Dispose deletes the folder and would throw if it were missing, so it is made even for cases
    /// that write no file. xUnit builds and disposes an instance of the class for each case.
    /// </summary>
    public ReplayFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The valid replay that the other tests damage with a `with` expression. Its six frames cover
    /// the presses at frames 3 and 5, so lowering Frames below 5 is enough to make the press log
    /// wrong.
    /// </summary>
    private static Replay Sound() => new(GameVersion.Text, ReplayKind.NextStage, new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc), Level: 4,
        Latest: 4, Best: 2, ExtraLife: true, Banner: true, Departure: false, Assists: 0, InputDelay: 0, PartyNo: 0, Seed: 77, Draws: 123, new ClockPosition(500, 800, 16.6, 16.6, 0.013, 1f, 1f / 30f), new System.Numerics.Vector2(1080, 1920),
        Carried, Party: [], Frames: 6, Presses, Result: "{\"level\":4,\"score\":3,\"stars\":3}");

    [Fact]
    public void ASoundReplayReadsBackAsItWasWritten()
    {
        var replay = Sound();

        var read = ReplayFile.Decode(ReplayFile.Encode(replay)).Replay;

        Assert.NotNull(read);
        // Default record equality compares arrays by reference, and decoding makes new ones. The
        // collections are therefore emptied on both sides here, and the contents of Carried and
        // Presses are compared separately below.
        Assert.Equal(replay with { Carried = [], Presses = [], Party = [] }, read with { Carried = [], Presses = [], Party = [] });
        Assert.Equal(Carried, read.Carried);
        Assert.Equal(Presses, read.Presses);
    }

    [Fact]
    public void AFileCutShortAnywhereIsRefusedAsDamaged()
    {
        var whole = ReplayFile.Encode(Sound());
        // Tries each proper prefix, from no bytes at all to one byte short of the whole, so a cut
        // inside any field is covered.
        for (var length = 0; length < whole.Length; length++)
        {
            var opening = ReplayFile.Decode(whole.AsSpan(0, length));
            Assert.True(opening.Replay is null, $"cut to {length} of {whole.Length} bytes, it was played");
            Assert.False(string.IsNullOrEmpty(opening.Refusal));
            // Up to 20 bytes, a cut file may be reported as another version's; beyond that it has
            // to be called damaged.
            Assert.False(opening.FromOtherVersion && length > 20, $"cut to {length} bytes, it was taken for another version's");
        }
    }

    /// <summary>
    /// The true length is 7. The cases claim a negative length, one byte too many, far more than
    /// the file holds, and one byte too few, which would leave a byte over for the next field.
    /// </summary>
    [Theory]
    [InlineData(-5, "does not fit")]
    [InlineData(8, "does not fit")]
    [InlineData(1_000_000, "does not fit")]
    [InlineData(6, "does not fit")]
    public void ALengthThatDoesNotMatchTheCarriedCountersIsRefused(int claimed, string reason)
    {
        var bytes = ReplayFile.Encode(Sound());
        var at = IndexOfCarriedLength(bytes);
        // Only the four length bytes change, written little-endian as IndexOfCarriedLength reads
        // them; the file keeps its size, so the claim alone is at fault.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at, 4), claimed);

        var opening = ReplayFile.Decode(bytes);

        Assert.Null(opening.Replay);
        Assert.Contains(reason, opening.Refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void BytesAfterTheEndAreRefused()
    {
        byte[] bytes = [.. ReplayFile.Encode(Sound()), 0];

        var opening = ReplayFile.Decode(bytes);

        Assert.Null(opening.Replay);
        Assert.Contains("1 bytes follow its end", opening.Refusal, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives a name for the failure message, the change to make and a part of the expected
    /// reason. In the press bytes the first is the number of frames since the last press and the
    /// second tells the kind. The keys row, for example, announces 200 keys and holds one, and the
    /// pointer row's X is the float 0x7FC00000, which is NaN.
    /// </summary>
    public static TheoryData<string, Func<Replay, Replay>, string> Damaged => new()
    {
        { "a huge frame count", r => r with { Frames = long.MaxValue }, "more than a day of play" },
        { "a negative frame count", r => r with { Frames = -1 }, "more than a day of play" },
        { "presses past its last frame", r => r with { Frames = 4 }, "presses are damaged" },
        { "a frame that holds no press", r => r with { Presses = [1, 0] }, "unknown kind of press" },
        { "a window of no size", r => r with { Presses = [1, 0x80, 0, 0, 0, 0, 0, 0, 0x80, 0x3F] }, "window's size is out of range" },
        { "keys that run past the end", r => r with { Presses = [1, 4, 200, 27, 1] }, "keys are cut short" },
        { "a pad beyond the fourth", r => r with { Presses = [1, 8, 0x10, 0] }, "beyond the fourth" },
        { "a pointer at no place", r => r with { Presses = [1, 1, 0, 0, 0xC0, 0x7F, 0, 0, 0, 0] }, "not at a place" },
        { "a clock that runs backwards", r => r with { Clock = r.Clock with { Delta = -1 } }, "clock is out of range" },
        { "a window of no size", r => r with { Window = default }, "window size is out of range" },
        { "a stage of number 0", r => r with { Level = 0 }, "header is out of range" },
        { "an unknown kind of play", r => r with { Kind = (ReplayKind)9 }, "unknown kind of play" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedHeaderOrPressLogIsRefusedWithItsReason(string what, Func<Replay, Replay> damage, string reason)
    {
        // Encode has to write the damaged values as given, so that the refusal comes from Decode.
        var opening = ReplayFile.Decode(ReplayFile.Encode(damage(Sound())));

        Assert.True(opening.Replay is null, $"{what} was played");
        // Damage and a version mismatch are told apart by this flag, and the program gives them
        // different exit codes.
        Assert.False(opening.FromOtherVersion);
        Assert.Contains(reason, opening.Refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void AnotherVersionsReplaySaysWhoseItIs()
    {
        var opening = ReplayFile.Decode(ReplayFile.Encode(Sound() with { Version = "0.0.1" }));

        Assert.Null(opening.Replay);
        Assert.True(opening.FromOtherVersion);
        Assert.Contains("FuseParty 0.0.1", opening.Refusal, StringComparison.Ordinal);
        Assert.Contains("this is FuseParty " + GameVersion.Text, opening.Refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void AnOnlineMatchAMachineLeftIsKeptButNotPlayed()
    {
        var opening = ReplayFile.Decode(ReplayFile.Encode(Sound() with { Kind = ReplayKind.OnlineMatch, Presses = [], Departure = true }));

        Assert.Null(opening.Replay);
        // The flag is set here although the version is the current one: it also covers a replay
        // that is intact but cannot be played.
        Assert.True(opening.FromOtherVersion);
        Assert.Contains("a machine left during this online match", opening.Refusal, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value is both the file name and the case in the switch below. "missing" has no
    /// case there, so nothing is made at its path.
    /// </summary>
    public static TheoryData<string, string> NotFiles => new()
    {
        { "fifo", "not a regular file" },
        { "zero-link", "not a regular file" },
        { "folder", "folder" },
        { "empty", "empty" },
        { "huge", "more than a replay can be" },
        { "missing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void SomethingThatIsNoReplayFileIsRefusedBeforeItIsRead(string kind, string reason)
    {
        var path = Path.Combine(_folder, kind + ReplayFile.Extension);
        switch (kind)
        {
            case "fifo":
                // Opening a pipe for reading waits for a writer: it must be refused before any open.
                if (OperatingSystem.IsWindows())
                {
                    return;
                }
                Assert.True(Mkfifo(path), "mkfifo could not make a pipe");
                break;
            case "zero-link":
                if (OperatingSystem.IsWindows())
                {
                    return;
                }
                // The link's target is a device that can be read without end, so a reader that
                // went by the link alone would never finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "huge":
                using (var big = File.Create(path))
                {
                    // Sets the length without writing any content: one byte over the limit is
                    // enough to be refused.
                    big.SetLength(ReplayFile.MaxBytes + 1);
                }
                break;
        }

        var opening = ReplayFile.Open(path);

        Assert.Null(opening.Replay);
        Assert.Contains(reason, opening.Refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void ALinkToASoundReplayOpensIt()
    {
        // The counterpart of the device link above: a link is judged by its target, so one that
        // leads to a regular file must open.
        var file = Path.Combine(_folder, "kept" + ReplayFile.Extension);
        File.WriteAllBytes(file, ReplayFile.Encode(Sound()));
        var link = Path.Combine(_folder, "link" + ReplayFile.Extension);
        File.CreateSymbolicLink(link, file);

        Assert.NotNull(ReplayFile.Open(link).Replay);
    }

    /// <summary>
    /// Exit code 2 stands for a replay of another version, 10 for one that is damaged or no file at
    /// all. Scripts that start the program can tell the two apart by the code.
    /// </summary>
    [Theory]
    [InlineData("another version", 2, "was made by FuseParty 0.0.1")]
    [InlineData("damaged", 10, "more than a day of play")]
    [InlineData("fifo", 10, "not a regular file")]
    public void TheProgramRefusesAReplayItCannotPlayWithItsReasonAndExitCode(string kind, int exitCode, string reason)
    {
        var path = Path.Combine(_folder, "refused" + ReplayFile.Extension);
        switch (kind)
        {
            case "another version":
                File.WriteAllBytes(path, ReplayFile.Encode(Sound() with { Version = "0.0.1" }));
                break;
            case "damaged":
                File.WriteAllBytes(path, ReplayFile.Encode(Sound() with { Frames = long.MaxValue }));
                break;
            case "fifo":
                if (OperatingSystem.IsWindows())
                {
                    return;
                }
                Assert.True(Mkfifo(path), "mkfifo could not make a pipe");
                break;
        }

        // The program runs as its own process, so the message must reach standard error with the
        // path in it, while standard output, where result lines go, stays empty.
        var run = ProgramRunner.Run(["--headless", "--replay", path], display: "");

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(path, run.StdErr, StringComparison.Ordinal);
        Assert.Contains(reason, run.StdErr, StringComparison.Ordinal);
        Assert.Equal("", run.StdOut.Trim());
    }

    /// <summary>Where the carried counters' length stands: the int just before the seven marked bytes.</summary>
    private static int IndexOfCarriedLength(byte[] bytes)
    {
        // Finds the first run of seven marked bytes and steps back over the four-byte length. The
        // assertions check that those four bytes really hold 7, so a change to the file's layout
        // fails here and does not let a test overwrite some other field.
        var at = bytes.AsSpan().IndexOf(Carried.AsSpan());
        Assert.True(at >= 4);
        Assert.Equal(Carried.Length, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at - 4, 4)));
        return at - 4;
    }

    /// <summary>
    /// False when mkfifo ends with an error, and also when it cannot be started, which .NET reports
    /// as a Win32Exception. The callers turn false into a failed assertion with a clear message.
    /// </summary>
    private static bool Mkfifo(string path)
    {
        try
        {
            using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
