/*
 * Shares pictures through SocialMedia and checks the files that land in the Pictures folder of the
 * fixture's data directory, then checks the built-in picture's text and the lookup of the pictures
 * folder by themselves. The sharing tests run the fixture to the menu before they share.
 * StartOfFrame walks the saved file's JPEG segments to its frame header, and Decode has ffmpeg
 * unpack the whole picture, so ffmpeg must be installed.
 */
using System.Diagnostics;
using FuseParty.Game.Content;
using FuseParty.Game.Services;
using FuseParty.Host.Devices;
using FuseParty.Host.Logging;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Services;

/// <summary>The share bridge and the desktop stand-in of our plug-in: the shared picture lands in the pictures folder.</summary>
public sealed class SocialMediaTests
{
    [Fact]
    public void SharingTheBuiltInPictureSavesA512By512BaselineJpeg()
    {
        using var f = new ServicesFixture();
        f.RunToMenu();
        var share = new SocialMedia();

        share.Clicked();

        // Assert.Single demands exactly one file and returns its path, which the log line must
        // then repeat.
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(f.DataDir, "Pictures"), "*.jpg"));
        Assert.True(f.Log.Contains(LogLevel.Info, "Shared picture saved to " + saved));
        var bytes = File.ReadAllBytes(saved);
        Assert.Equal(Convert.FromBase64String(SharePicture.Base64), bytes);
        Assert.Equal((0xC0, 3), StartOfFrame(bytes));
        // ffmpeg decodes the whole picture: 512 x 512 pixels of three bytes.
        Assert.Equal(512 * 512 * 3, Decode(saved).Length);
    }

    [Fact]
    public void TheBuiltInPictureIsOneLineOfStandardBase64()
    {
        var text = SharePicture.Base64;

        Assert.DoesNotContain('\n', text);
        Assert.Equal(0, text.Length % 4);
        Assert.All(text, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '+' or '/' or '='));
    }

    /// <summary>
    /// The second text is well-formed base64, so it has to be turned down for the bytes it holds
    /// rather than for its spelling.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("iVBORw0KGgo=")]
    public void APictureThatIsNotAJpegIsNotSaved(string base64)
    {
        using var f = new ServicesFixture();
        f.RunToMenu();

        new SocialMedia().ShareMe(base64);

        Assert.False(Directory.Exists(Path.Combine(f.DataDir, "Pictures")));
        Assert.Equal(1, f.Warnings("nothing was saved"));
    }

    [Fact]
    public void TwoSharesInOneSecondKeepBothPictures()
    {
        // A fixed clock gives both shares the same time to the second; the * in the search pattern
        // admits whatever keeps the second name apart.
        using var f = new ServicesFixture(time: FakeTime.AtLocal(2026, 3, 10, 20));
        f.RunToMenu();
        var share = new SocialMedia();

        share.Clicked();
        share.Clicked();

        Assert.Equal(2, Directory.GetFiles(Path.Combine(f.DataDir, "Pictures"), "FuseParty-20260310-200000*.jpg").Length);
    }

    [Fact]
    public void ThePicturesFolderComesFromTheUserDirsFile()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "user-dirs.dirs");
        File.WriteAllLines(file, new[] { "# written by xdg-user-dirs-update", "XDG_DESKTOP_DIR=\"$HOME/Desktop\"", "XDG_PICTURES_DIR=\"$HOME/Bilder\"" });

        // The comment and the desktop entry are passed over, and $HOME is replaced by the second
        // argument; a missing file gives null.
        Assert.Equal("/home/someone/Bilder", PictureFolder.FromUserDirs(file, "/home/someone"));
        Assert.Null(PictureFolder.FromUserDirs(Path.Combine(folder.Path, "missing"), "/home/someone"));
    }

    /// <summary>The marker and component count of the JPEG's frame header: 0xC0 is baseline.</summary>
    private static (int Marker, int Components) StartOfFrame(byte[] jpeg)
    {
        Assert.Equal((0xFF, 0xD8), (jpeg[0], jpeg[1]));
        var i = 2;
        while (i + 9 < jpeg.Length)
        {
            Assert.Equal(0xFF, jpeg[i]);
            var marker = jpeg[i + 1];
            if (marker is >= 0xC0 and <= 0xC3)
            {
                // Counted from the 0xFF: length at 2, precision at 4, height at 5, width at 7,
                // component count at 9. Sizes are big-endian, so 0x02 0x00 is 2 << 8 = 512.
                Assert.Equal(512, (jpeg[i + 5] << 8) | jpeg[i + 6]);
                Assert.Equal(512, (jpeg[i + 7] << 8) | jpeg[i + 8]);
                return (marker, jpeg[i + 9]);
            }
            // A segment's length counts its own two bytes but not the marker's two: a length of 16
            // moves on by 18.
            i += 2 + ((jpeg[i + 2] << 8) | jpeg[i + 3]);
        }
        throw new InvalidOperationException("no frame header");
    }

    private static byte[] Decode(string path)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-hide_banner", "-loglevel", "error", "-i", path, "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1" })
        {
            start.ArgumentList.Add(a);
        }
        using var ffmpeg = Process.Start(start)!;
        using var pixels = new MemoryStream();
        // Read alongside the pixels: if this pipe filled up unread, ffmpeg would stall and the
        // copy below would never end.
        var errors = ffmpeg.StandardError.ReadToEndAsync();
        ffmpeg.StandardOutput.BaseStream.CopyTo(pixels);
        ffmpeg.WaitForExit();
        Assert.True(ffmpeg.ExitCode == 0, "ffmpeg could not decode the picture: " + errors.Result);
        return pixels.ToArray();
    }
}
