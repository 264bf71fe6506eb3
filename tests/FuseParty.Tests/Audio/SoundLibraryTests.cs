/*
 * Checks the game's synthesised clips as SoundLibrary registers them in an AssetStore: their
 * paths, WAV headers, loudness, edges and, for the music, the loop seam. xUnit builds one
 * SoundLibraryFixture and passes it to each SoundLibraryTests instance, so the tests share its
 * store and must not change the clips. Samples turns a clip's WAV bytes back into 16-bit values
 * for the tests that measure sound, while the header test reads the bytes directly.
 */
using System.Buffers.Binary;
using System.Text;
using FuseParty.Game.Audio.Synthesis;
using FuseParty.Game.Content.Sounds;
using FuseParty.Host.Audio;
using FuseParty.Host.Stores;

namespace FuseParty.Tests.Audio;

/// <summary>The five clips are rendered once for the whole class.</summary>
public sealed class SoundLibraryFixture
{
    public SoundLibraryFixture()
    {
        Assets = new AssetStore();
        SoundLibrary.Register(Assets);
    }

    public AssetStore Assets { get; }

    public AudioClip Clip(string path) => Assets.LoadAudio(path) ?? throw new InvalidOperationException(path + " is not an audio clip.");
}

public sealed class SoundLibraryTests(SoundLibraryFixture library) : IClassFixture<SoundLibraryFixture>
{
    /// <summary>
    /// The path column is also the full set the registration test compares against, so a newly
    /// registered clip needs a row here.
    /// </summary>
    public static TheoryData<string, string> Clips => new()
    {
        { "Audio/SFX/sfx_button", "sfx_button" },
        { "Audio/SFX/sfx_throw", "sfx_throw" },
        { "Audio/SFX/sfx_bomb_explode", "sfx_bomb_explode" },
        { "Audio/SFX/sfx_win", "sfx_win" },
        { "Audio/BGM/bgm", "bgm" },
    };

    [Fact]
    public void TheFivePathsAreRegisteredAsAudioClipsAndNothingElse()
    {
        var paths = library.Assets.Paths(AssetKind.AudioClip).ToHashSet();
        Assert.Equal(Clips.Select(row => (string)row[0]).ToHashSet(), paths);
        Assert.Null(library.Assets.LoadTemplate("Audio/BGM/bgm"));
        // Two loads give one instance, so a clip is not rendered again for each caller.
        Assert.Same(library.Clip("Audio/BGM/bgm"), library.Clip("Audio/BGM/bgm"));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void EachClipIsAConsistent16BitMonoWav(string path, string name)
    {
        var clip = library.Clip(path);
        var wav = clip.WavData;

        Assert.Equal(name, clip.Name);
        Assert.Equal("RIFF", Tag(wav, 0));
        // The RIFF size leaves out the eight bytes of the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVE", Tag(wav, 8));
        Assert.Equal("fmt ", Tag(wav, 12));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(16)));
        // Format 1 is uncompressed PCM, and the 1 two bytes further on is the channel count.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        var rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24));
        Assert.Contains(rate, new[] { 22050, 44100 });
        // One mono sample is two bytes, so the byte rate is twice the sample rate and the block
        // size is 2.
        Assert.Equal(rate * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Tag(wav, 36));
        var dataBytes = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(wav.Length - 44, dataBytes);
        Assert.Equal(dataBytes / 2.0 / rate, clip.LengthSeconds, 3);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void EachClipIsClearlyAudibleWithoutReachingFullScale(string path, string name)
    {
        var samples = Samples(library.Clip(path));

        // The cast to int comes first because Math.Abs throws on a short of -32768, which has no
        // positive counterpart in 16 bits.
        var peak = samples.Max(s => Math.Abs((int)s));
        var rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.True(peak < 32000, $"{name} peaks at {peak}");
        Assert.True(peak > 16000, $"{name} peaks at only {peak}");
        // 0.04 of full scale is about 1311; the RMS catches a clip that has one loud peak and is
        // otherwise almost silent.
        Assert.True(rms > 0.04 * short.MaxValue, $"{name} has an RMS of only {rms:F0}");
    }

    [Theory]
    [InlineData("Audio/SFX/sfx_button")]
    [InlineData("Audio/SFX/sfx_throw")]
    [InlineData("Audio/SFX/sfx_bomb_explode")]
    [InlineData("Audio/SFX/sfx_win")]
    public void EffectsStartAndEndInSilenceSoTheyNeverClick(string path)
    {
        var samples = Samples(library.Clip(path));

        Assert.True(Math.Abs((int)samples[0]) < 100, $"starts at {samples[0]}");
        Assert.True(Math.Abs((int)samples[^1]) < 100, $"ends at {samples[^1]}");
    }

    [Fact]
    public void TheMusicLoopsInWholeBeatsAndItsEndJoinsItsStartWithoutAJump()
    {
        var clip = library.Clip("Audio/BGM/bgm");
        var samples = Samples(clip);

        Assert.InRange(clip.LengthSeconds, 10f, 20f);
        Assert.Equal(0, samples.Length % MusicTrack.SamplesPerBeat);
        var meanStep = 0.0;
        for (var i = 1; i < samples.Length; i++)
        {
            meanStep += Math.Abs(samples[i] - samples[i - 1]);
        }
        meanStep /= samples.Length - 1;
        // Playback goes from the last sample straight to the first, so that jump is held to twice
        // the average step between neighbours.
        var seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= 2 * meanStep, $"the seam jumps {seam}, a typical step is {meanStep:F0}");
        // The loop does not get there by fading out: the music is still playing at the seam.
        var tail = samples[^2205..].Max(s => Math.Abs((int)s));
        Assert.True(tail > 3000, $"the last 50 ms peak at only {tail}");
    }

    [Fact]
    public void RenderingIsDeterministic()
    {
        // Assert.Equal compares the arrays element by element, so the results of two calls must
        // match exactly.
        Assert.Equal(SoundEffects.Explosion().Samples, SoundEffects.Explosion().Samples);
        Assert.Equal(SoundEffects.Throw().Samples, SoundEffects.Throw().Samples);
    }

    private static string Tag(byte[] bytes, int offset) => Encoding.ASCII.GetString(bytes, offset, 4);

    private static short[] Samples(AudioClip clip)
    {
        // Skips the header so that sample i starts at byte 2i of what is left.
        var data = clip.WavData.AsSpan(WavFile.HeaderBytes);
        var samples = new short[data.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        }
        return samples;
    }
}
