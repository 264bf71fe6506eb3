/*
 * Plays videos in the main menu's panel and checks the frames, the looping and the still frame
 * that stays when nothing can be decoded. Each test runs a ServicesFixture to the menu, gives the
 * SDK one app with a video URL and only then enters MAINMENU, which starts the showing. Decoding
 * goes on outside the host's frame steps, so tests with a decoder call WaitUntilReady before they
 * step. MakeVideo needs ffmpeg installed, and TempFolder holds its output.
 */
using System.Diagnostics;
using FuseParty.Devices;
using FuseParty.Game.Services;
using FuseParty.Game.UI;
using FuseParty.Host.Stores;
using FuseParty.Host.Ui;
using FuseParty.Host.Video;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Services;

/// <summary>The menu's panel playing a real video, made by ffmpeg here and served over local HTTP, and what it shows when it cannot.</summary>
public sealed class VideoPanelTests
{
    /// <summary>
    /// The longest one wait may last before the test fails, not a fixed delay.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void AServedVideoIsDecodedFrameByFrameIntoThePanel()
    {
        using var folder = new TempFolder();
        // A 4:3 red picture: the panel is 16:9, so the frame has black bars left and right.
        var video = MakeVideo(folder.Path, "color=c=red:s=120x90:r=30:d=3");
        using var server = new LocalHttpServer((_, stream, token) => LocalHttpServer.Send(stream, 200, video, "video/x-matroska", token));
        var decoder = new FfmpegVideoDecoder();
        using var f = new ServicesFixture(video: decoder);
        f.RunToMenu();
        f.Sdk.cpApps = OneApp(server.BaseAddress + "/promo.mkv");

        f.Ui.SetUIState(UISTATE.MAINMENU);
        // One wait per step, so each step finds a decoded frame; otherwise a step could pass
        // without one and the count would fall short of 12. The video has 3 s x 30 = 90 frames, so
        // its end is not reached here.
        for (var i = 0; i < 12; i++)
        {
            Assert.True(decoder.LastOpened!.WaitUntilReady(Patience), "no frame from ffmpeg");
            f.Host.StepFrame();
        }

        var player = f.Panel.videoPlayer!;
        Assert.Equal(VideoStreamState.Playing, player.State);
        Assert.Equal(12, player.FrameVersion);
        var frame = player.CurrentFrame!;
        Assert.Equal(player.Width * player.Height * 4, frame.Length);
        var centre = Pixel(frame, player.Width, player.Width / 2, player.Height / 2);
        // Limits rather than pure red, because lossy mpeg4 and the colour conversion shift the
        // values a little.
        Assert.True(centre is { R: > 200, G: < 60, B: < 60 }, $"centre is {centre}");
        // A 4:3 picture fills three quarters of a 16:9 width, leaving an eighth as a bar on each
        // side; x = 4 is inside the left one for any width above 32.
        Assert.Equal((0, 0, 0), Pixel(frame, player.Width, 4, player.Height / 2));
        Assert.Contains(Commands(f), c => c.Kind == UiDrawKind.Picture && ReferenceEquals(c.Source, player));
        Assert.Equal(0, f.Warnings("cannot be played"));

        // Back to the menu: the same app plays again from its start.
        f.Ui.SetUIState(UISTATE.STAGESELECT);
        Assert.False(player.IsPlaying);
        f.Ui.SetUIState(UISTATE.MAINMENU);
        for (var i = 0; i < 3; i++)
        {
            Assert.True(decoder.LastOpened!.WaitUntilReady(Patience), "no frame from ffmpeg on the second showing");
            f.Host.StepFrame();
        }
        // The count runs on across showings: 12 + 3 = 15.
        Assert.Equal(15, player.FrameVersion);
    }

    [Fact]
    public void AVideoOfOneFrameIsDownloadedOnceAndLoopsWithoutNewDecoders()
    {
        using var folder = new TempFolder();
        // The colour source has no end of its own; the frame limit is what stops ffmpeg.
        var video = MakeVideo(folder.Path, "color=c=red:s=2x2:r=30", "-frames:v", "1");
        using var server = new LocalHttpServer((_, stream, token) => LocalHttpServer.Send(stream, 200, video, "video/x-matroska", token));
        var decoder = new FfmpegVideoDecoder();
        using var f = new ServicesFixture(video: decoder);
        f.RunToMenu();
        f.Sdk.cpApps = OneApp(server.BaseAddress + "/one-frame.mkv");
        f.Ui.SetUIState(UISTATE.MAINMENU);
        var stream = decoder.LastOpened!;

        for (var i = 0; i < 60; i++)
        {
            Assert.True(stream.WaitUntilReady(Patience), $"no frame {i} from ffmpeg");
            f.Host.StepFrame();
        }

        Assert.Equal(60, f.Panel.videoPlayer!.FrameVersion);
        // Sixty frames from the same stream and one request to the server: the repeats come from
        // neither a new decoder nor a new download.
        Assert.Same(stream, decoder.LastOpened);
        Assert.Single(server.Targets);
    }

    [Fact]
    public void WithoutFfmpegThePanelShowsTheTitleOnItsStillFrameAndWarnsOnce()
    {
        var decoder = new FfmpegVideoDecoder("ffmpeg-that-is-not-installed");
        using var f = new ServicesFixture(video: decoder);
        f.RunToMenu();
        f.Sdk.cpApps = OneApp("http://127.0.0.1:1/promo.mkv");

        for (var showing = 0; showing < 3; showing++)
        {
            f.Ui.SetUIState(UISTATE.MAINMENU);
            // Ready does not promise a frame: with no ffmpeg to start, the wait must still end
            // with true.
            Assert.True(decoder.LastOpened!.WaitUntilReady(Patience));
            f.Host.StepFrames(2);
        }

        AssertStillFrame(f);
        Assert.Equal(1, f.Warnings("no video decoder"));
    }

    [Fact]
    public void AnUnreadableVideoShowsTheStillFrameAndWarnsOnce()
    {
        // The server answers normally with plain text labelled as video, so it is the decoding
        // that fails, not the download.
        using var server = LocalHttpServer.Replying("this is not a video", "video/mp4");
        var decoder = new FfmpegVideoDecoder();
        using var f = new ServicesFixture(video: decoder);
        f.RunToMenu();
        f.Sdk.cpApps = OneApp(server.BaseAddress + "/promo.mp4");

        for (var showing = 0; showing < 2; showing++)
        {
            f.Ui.SetUIState(UISTATE.MAINMENU);
            Assert.True(decoder.LastOpened!.WaitUntilReady(Patience));
            f.Host.StepFrames(2);
        }

        AssertStillFrame(f);
        Assert.Equal(1, f.Warnings("cannot be played"));
    }

    [Fact]
    public void TheHeadlessHostKeepsTheStillFrameWithoutAWarning()
    {
        using var f = new ServicesFixture();
        f.RunToMenu();
        f.Sdk.cpApps = OneApp("http://127.0.0.1:1/promo.mkv");

        f.Ui.SetUIState(UISTATE.MAINMENU);
        f.Host.StepFrames(5);

        AssertStillFrame(f);
        // NoOutput sets this case apart from a failed video, and so there is nothing to wait for
        // before stepping.
        Assert.Equal(VideoStreamState.NoOutput, f.Panel.videoPlayer!.State);
        Assert.Equal(0, f.Warnings("video"));
    }

    private static void AssertStillFrame(ServicesFixture f)
    {
        Assert.True(f.PanelShown);
        Assert.Equal("Game 0", f.Panel.gameTitle!.Text);
        Assert.Null(f.Panel.videoPlayer!.CurrentFrame);
        var commands = Commands(f);
        Assert.DoesNotContain(commands, c => c.Kind == UiDrawKind.Picture);
        // The still image sits on the player's own scene object; its Shape command, with no
        // Picture command in the list, shows that it was not replaced.
        var still = f.Panel.videoPlayer.SceneObject.GetComponent<UiImage>()!;
        Assert.Contains(commands, c => c.Kind == UiDrawKind.Shape && ReferenceEquals(c.Source, still));
        Assert.Contains(commands, c => c.Kind == UiDrawKind.Text && c.Text == "Game 0");
    }

    /// <summary>
    /// Builds a new draw list on every call, so it shows the panel as it is at that moment.
    /// </summary>
    private static List<UiDrawCommand> Commands(ServicesFixture f) =>
        f.Scene.FindFirst<UiCanvas>()!.BuildDrawList(540, 960).Commands.ToArray().ToList();

    /// <summary>
    /// Record 0 carries the title "Game 0", which AssertStillFrame looks for.
    /// </summary>
    private static B_Apps OneApp(string videoUrl) =>
        JsonMapper.FromJson<B_Apps>("{\"apps\":[" + CrossPromotionApps.Record(0, video: videoUrl) + "]}")!;

    private static (int R, int G, int B) Pixel(byte[] rgba, int width, int x, int y)
    {
        // Rows run one after another with four bytes a pixel: at width 160, (4, 45) starts at (45
        // * 160 + 4) * 4 = 28816. Alpha is left out.
        var i = ((y * width) + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }

    /// <summary>A short video from one of ffmpeg's own test sources, as a Matroska file.</summary>
    internal static byte[] MakeVideo(string folder, string source, params string[] limits)
    {
        var path = System.IO.Path.Combine(folder, "promo.mkv");
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        // The limits come after -i so that they apply to the output; -y overwrites an earlier
        // promo.mkv in the folder instead of asking.
        foreach (var a in (string[])["-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", source, .. limits, "-c:v", "mpeg4", "-q:v", "2", path])
        {
            start.ArgumentList.Add(a);
        }
        using var ffmpeg = Process.Start(start)!;
        // Read to its end before the wait, since ffmpeg would block on a full error pipe and never
        // exit.
        var errors = ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        Assert.True(ffmpeg.ExitCode == 0, "ffmpeg could not make the test video: " + errors);
        return File.ReadAllBytes(path);
    }
}

/// <summary>A temporary folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // The Guid keeps tests that run side by side apart. System.IO is spelled out because Path
        // here means the property below.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fuseparty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            // A folder already gone raises DirectoryNotFoundException, an IOException, so a second
            // Dispose passes quietly; other kinds of exception still escape.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
