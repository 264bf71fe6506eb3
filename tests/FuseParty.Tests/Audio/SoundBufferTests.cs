/*
 * Checks SoundBuffer mixing and echo, where positions outside a looping buffer wrap round and a
 * one-shot buffer drops what runs past its end, and the fades Synth.ShapeEdges applies in place to
 * a note.
 */
using FuseParty.Game.Audio.Synthesis;

namespace FuseParty.Tests.Audio;

public sealed class SoundBufferTests
{
    [Fact]
    public void ANotePastTheEndOfALoopRingsOnAtItsStartAndIsCutOnAOneShot()
    {
        var loop = new SoundBuffer(1000, 10, loop: true);
        var once = new SoundBuffer(1000, 10, loop: false);
        float[] note = [1, 2, 3, 4];

        loop.Mix(8, note);
        once.Mix(8, note);
        loop.Mix(-1, [5]);

        // The 5 mixed at -1 wraps to index 9 and adds to the 2 already there, giving 7.
        Assert.Equal(new float[] { 3, 4, 0, 0, 0, 0, 0, 0, 1, 7 }, loop.Samples);
        Assert.Equal(new float[] { 0, 0, 0, 0, 0, 0, 0, 0, 1, 2 }, once.Samples);
    }

    [Fact]
    public void EchoesOfTheEndOfALoopAreHeardAtItsStart()
    {
        var loop = new SoundBuffer(1000, 100, loop: true);
        loop.Samples[95] = 1f;

        // 0.01 s at 1000 samples a second is ten samples, so the first repeat of index 95 lands on
        // 105, which wraps to 5.
        loop.Echo(0.01f, 0.5f, 1f);

        // The repeats keep going round the loop, so ten of them later a faint one adds to the first.
        Assert.Equal(1f, loop.Samples[5], 2);
        Assert.Equal(0.5f, loop.Samples[15], 2);
        Assert.Equal(0.25f, loop.Samples[25], 2);
        Assert.Equal(1f, loop.Samples[95], 2);
        Assert.Equal(0f, loop.Samples[94], 5);
    }

    [Fact]
    public void ShapedEdgesRiseFromAndFallToSilence()
    {
        var note = Enumerable.Repeat(1f, 100).ToArray();

        Synth.ShapeEdges(note, 1000, 0.01f, 0.02f);

        Assert.Equal(0f, note[0]);
        // The rise lasts 0.01 s, ten samples, so sample 5 is halfway up.
        Assert.Equal(0.5f, note[5], 5);
        Assert.Equal(1f, note[50]);
        Assert.Equal(0f, note[99]);
        Assert.True(note[90] > note[95] && note[95] > note[99]);
    }
}
