/*
 * Synthesizes the game's four short effects sample by sample. The button, throw and explosion
 * recipes each fill a new buffer in one loop, carrying phase and filter state from sample to
 * sample, so samples must be computed in order. The win jingle instead mixes notes from
 * Instruments into its buffer at chosen start samples. Each recipe ends by normalizing, which sets
 * the clip's final peak whatever the layers added up to. The noise seeds are constants, so a
 * recipe repeats the same sound, and SoundLibrary runs each on a worker thread with no mutable
 * state shared here.
 */
using FuseParty.Game.Audio.Synthesis;
namespace FuseParty.Game.Content.Sounds;

/// <summary>The recipes of the four sound effects.</summary>
public static class SoundEffects
{
    public const int SampleRate = 44100;

    /// <summary>A soft bubble pop: a sine that bends upward as it dies away, over a tiny click.</summary>
    public static SoundBuffer Button()
    {
        const float length = 0.14f;
        var buffer = SoundBuffer.ForSeconds(SampleRate, length);
        var noise = new Noise(11);
        var click = new OnePole();
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            // Phase counts cycles and adds up the momentary frequency, so the wave stays
            // continuous while the pitch climbs from 430 Hz towards 1310 Hz with an 18 ms time
            // constant.
            phase += (430.0 + (880.0 * (1.0 - Math.Exp(-t / 0.018)))) / SampleRate;
            var tone = (Synth.Sine(phase) * Synth.Decay(t, 0.032f)) + (0.25f * Synth.Sine(2 * phase) * Synth.Decay(t, 0.012f));
            var tick = click.LowPass(noise.Next(), 5000f, SampleRate) * Synth.Decay(t, 0.0025f) * 0.5f;
            buffer.Add(i, Synth.Rise(t, 0.0015f) * Synth.Release(t, length, 0.03f) * (tone + tick));
        }
        buffer.Normalize(0.7f);
        return buffer;
    }

    /// <summary>A whoosh: band-passed noise that swells and falls while its pitch sweeps up and back.</summary>
    public static SoundBuffer Throw()
    {
        const float length = 0.42f;
        var buffer = SoundBuffer.ForSeconds(SampleRate, length);
        var noise = new Noise(23);
        var band = new StateVariableFilter();
        var narrow = new StateVariableFilter();
        var air = new OnePole();
        var soften = new OnePole();
        var airCoefficient = OnePole.Coefficient(4000f, SampleRate);
        var softenCoefficient = OnePole.Coefficient(8000f, SampleRate);
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var x = t / length;
            // Both branches meet at 1 where x is 0.35, about 0.147 s in, so the swell has no jump
            // at its peak.
            var swell = x < 0.35f ? MathF.Pow(x / 0.35f, 2f) : MathF.Pow((1f - x) / 0.65f, 1.6f);
            // The sweep peaks at x = 0.5 / 1.15, about 0.43, putting the centre at 350 + 2300 =
            // 2650 Hz, and is back at zero by x = 0.87. The clamp holds it there; past that the
            // sine turns negative and its square would raise the pitch again.
            var sweep = MathF.Sin(MathF.PI * MathF.Min(1f, x * 1.15f));
            var input = noise.Next();
            // Two band-passes in a row keep the rush in its band instead of spraying hiss up to the top.
            var centre = StateVariableFilter.Coefficient(350f + (2300f * sweep * sweep), SampleRate);
            band.Process(input, centre, 0.7f);
            narrow.Process(band.Band, centre, 0.7f);
            // Taken from the raw noise, not the swept band, so a faint layer between roughly 4 and
            // 8 kHz stays put while the rush moves.
            var hiss = soften.LowPass(air.HighPass(input, airCoefficient), softenCoefficient) * 0.05f;
            buffer.Add(i, swell * Synth.Release(t, length, 0.02f) * (narrow.Band + hiss));
        }
        buffer.Normalize(0.75f);
        return buffer;
    }

    /// <summary>A boom: a falling low thump, a rumble of closing low-passed noise, and a few crackles.</summary>
    public static SoundBuffer Explosion()
    {
        const float length = 1.6f;
        var buffer = SoundBuffer.ForSeconds(SampleRate, length);
        var noise = new Noise(37);
        var sparks = new Noise(41);
        var rumble = new StateVariableFilter();
        var crackle = new StateVariableFilter();
        var phase = 0.0;
        for (var i = 0; i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            phase += (36.0 + (95.0 * Math.Exp(-t / 0.07))) / SampleRate;
            var thump = Synth.Sine(phase) * Synth.Decay(t, 0.3f);
            rumble.Process(noise.Next(), 140f + (3600f * Synth.Decay(t, 0.16f)), 1.1f, SampleRate);
            var body = rumble.Low * ((0.75f * Synth.Decay(t, 0.45f)) + (0.6f * Synth.Decay(t, 0.05f)));
            var spark = sparks.Next();
            // The threshold starts near 0.996 and climbs towards 1 as the decay fades, so crackles
            // thin out over time.
            var impulse = MathF.Abs(spark) > 1f - (0.004f * Synth.Decay(t, 0.35f)) ? spark * 6f : 0f;
            crackle.Process(impulse, 2600f, 0.5f, SampleRate);
            var value = (1.1f * thump) + (1.4f * body) + (0.25f * crackle.Band);
            buffer.Add(i, Synth.Rise(t, 0.002f) * Synth.Release(t, length, 0.3f) * value);
        }
        // Saturation depends on level, so the peak is brought to 1 first; it changes the peak,
        // hence the second normalize.
        buffer.Normalize(1f);
        buffer.Saturate(1.8f);
        buffer.Normalize(0.9f);
        return buffer;
    }

    /// <summary>A cheerful jingle: a quick rising C major arpeggio that lands on a ringing chord.</summary>
    public static SoundBuffer Win()
    {
        const float length = 1.7f;
        var buffer = SoundBuffer.ForSeconds(SampleRate, length);
        const double step = 0.085;
        int[] arpeggio = [72, 76, 79, 84];
        for (var n = 0; n < arpeggio.Length; n++)
        {
            var start = buffer.ToSamples(n * step);
            Instruments.Pluck(buffer, start, 0.16f, arpeggio[n], 0.35f);
            Instruments.Bell(buffer, start, 0.5f, arpeggio[n] + 12, 0.18f);
        }
        var landing = buffer.ToSamples(arpeggio.Length * step);
        // The landing falls at 4 x 0.085 = 0.34 s, leaving 1.7 - 0.34 - 0.02 = 1.34 s, so the
        // chord ends just inside the buffer.
        var ring = length - (float)(arpeggio.Length * step) - 0.02f;
        Instruments.Pluck(buffer, landing, 0.55f, 88, 0.35f);
        Instruments.Bell(buffer, landing, ring, 88, 0.3f);
        foreach (var note in (int[])[60, 64, 67, 72])
        {
            Instruments.Keys(buffer, landing, ring, note, 0.16f);
        }
        Instruments.Bass(buffer, landing, 0.6f, 48, 0.35f);
        Instruments.Bell(buffer, landing + buffer.ToSamples(0.12), 0.6f, 96, 0.1f);
        Instruments.Bell(buffer, landing + buffer.ToSamples(0.2), 0.6f, 100, 0.08f);
        buffer.Echo(0.11f, 0.3f, 0.25f);
        // Comes after the echo so that repeats still sounding at the buffer's end are faded too.
        buffer.FadeOut(0.12f);
        buffer.Normalize(0.85f);
        return buffer;
    }
}
