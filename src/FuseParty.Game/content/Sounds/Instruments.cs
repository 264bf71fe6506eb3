using FuseParty.Game.Audio.Synthesis;
namespace FuseParty.Game.Content.Sounds;

/// <summary>
/// The instruments of the music and the jingle. Each renders one note into the buffer's scratch area
/// and mixes it in from a start sample; every note rises from silence and falls back to it, so notes
/// never click in the mix.
/// </summary>
public static class Instruments
{
    public static void Kick(SoundBuffer buffer, int start, float gain, uint seed)
    {
        var rate = buffer.SampleRate;
        var note = buffer.Scratch(buffer.ToSamples(0.32));
        var noise = new Noise(seed);
        var click = new OnePole();
        var clickCoefficient = OnePole.Coefficient(3000f, rate);
        var body = new Fall(0.11f, rate);
        var tick = new Fall(0.004f, rate);
        var bend = new Fall(0.03f, rate);
        var phase = 0.0;
        for (var i = 0; i < note.Length; i++)
        {
            phase += (48.0 + (110.0 * bend.Next())) / rate;
            note[i] = gain * ((Synth.Sine(phase) * body.Next()) + (click.LowPass(noise.Next(), clickCoefficient) * tick.Next() * 0.6f));
        }
        Synth.ShapeEdges(note, rate, 0.002f, 0.04f);
        buffer.Mix(start, note);
    }

    public static void Snare(SoundBuffer buffer, int start, float gain, uint seed)
    {
        var rate = buffer.SampleRate;
        var note = buffer.Scratch(buffer.ToSamples(0.24));
        var noise = new Noise(seed);
        var filter = new StateVariableFilter();
        var coefficient = StateVariableFilter.Coefficient(1900f, rate);
        var rattle = new Fall(0.055f, rate);
        Synth.AddPartial(note, rate, 185.0, 0.45, 0.035);
        for (var i = 0; i < note.Length; i++)
        {
            filter.Process(noise.Next(), coefficient, 0.9f);
            note[i] = gain * (note[i] + (filter.Band * rattle.Next()));
        }
        Synth.ShapeEdges(note, rate, 0.001f, 0.04f);
        buffer.Mix(start, note);
    }

    public static void HiHat(SoundBuffer buffer, int start, float gain, float decay, uint seed)
    {
        var rate = buffer.SampleRate;
        var note = buffer.Scratch(buffer.ToSamples(decay * 5f));
        var noise = new Noise(seed);
        var filter = new OnePole();
        var coefficient = OnePole.Coefficient(7000f, rate);
        var fall = new Fall(decay, rate);
        for (var i = 0; i < note.Length; i++)
        {
            note[i] = gain * filter.HighPass(noise.Next(), coefficient) * fall.Next();
        }
        Synth.ShapeEdges(note, rate, 0.0008f, decay * 1.5f);
        buffer.Mix(start, note);
    }

    /// <summary>A round plucked bass: triangle with a little filtered saw for bite on small speakers.</summary>
    public static void Bass(SoundBuffer buffer, int start, float seconds, double midiNote, float gain)
    {
        var rate = buffer.SampleRate;
        var note = buffer.Scratch(buffer.ToSamples(seconds));
        var increment = Synth.NoteFrequency(midiNote) / rate;
        var filter = new OnePole();
        var brightness = new Fall(0.06f, rate);
        var punch = new Fall(0.14f, rate);
        var phase = 0.0;
        var coefficient = 0f;
        for (var i = 0; i < note.Length; i++)
        {
            phase += increment;
            var bright = brightness.Next();
            // The filter closes slowly, so its coefficient only needs a fresh value now and then.
            if ((i & 31) == 0)
            {
                coefficient = OnePole.Coefficient(300f + (1400f * bright), rate);
            }
            var bite = filter.LowPass(Synth.Saw(phase, increment), coefficient);
            note[i] = gain * (0.55f + (0.45f * punch.Next())) * ((0.8f * Synth.Triangle(phase)) + (0.45f * bite));
        }
        Synth.ShapeEdges(note, rate, 0.004f, 0.03f);
        buffer.Mix(start, note);
    }

    /// <summary>A soft electric-piano stab: a sine with quickly fading upper partials.</summary>
    public static void Keys(SoundBuffer buffer, int start, float seconds, double midiNote, float gain)
    {
        var rate = buffer.SampleRate;
        var note = buffer.Scratch(buffer.ToSamples(seconds));
        var frequency = Synth.NoteFrequency(midiNote);
        // Each upper partial's own fade combines with the note's 0.4 s fade.
        Synth.AddPartial(note, rate, frequency, gain, 0.4);
        Synth.AddPartial(note, rate, 2 * frequency, gain * 0.35, Combined(0.4, 0.12));
        Synth.AddPartial(note, rate, 3 * frequency, gain * 0.12, Combined(0.4, 0.06));
        Synth.ShapeEdges(note, rate, 0.004f, 0.05f);
        buffer.Mix(start, note);
    }

    /// <summary>
    /// A marimba-like bar: the fundamental with the bright fourth and tenth partials of a struck bar,
    /// and a faint octave that makes it sing a little over the keys.
    /// </summary>
    public static void Marimba(SoundBuffer buffer, int start, double midiNote, float gain)
    {
        var rate = buffer.SampleRate;
        var note = buffer.Scratch(buffer.ToSamples(0.9));
        var frequency = Synth.NoteFrequency(midiNote);
        Synth.AddPartial(note, rate, frequency, gain, 0.3);
        Synth.AddPartial(note, rate, 2 * frequency, gain * 0.15, 0.2);
        Synth.AddPartial(note, rate, 4 * frequency, gain * 0.28, 0.05);
        Synth.AddPartial(note, rate, 10 * frequency, gain * 0.07, 0.012);
        Synth.ShapeEdges(note, rate, 0.0015f, 0.25f);
        buffer.Mix(start, note);
    }

    /// <summary>A glockenspiel-like bell with the inharmonic partials of a metal bar.</summary>
    public static void Bell(SoundBuffer buffer, int start, float seconds, double midiNote, float gain)
    {
        var rate = buffer.SampleRate;
        var note = buffer.Scratch(buffer.ToSamples(seconds));
        var frequency = Synth.NoteFrequency(midiNote);
        Synth.AddPartial(note, rate, frequency, gain, 0.55);
        Synth.AddPartial(note, rate, 2.76 * frequency, gain * 0.4, 0.18);
        Synth.AddPartial(note, rate, 5.4 * frequency, gain * 0.18, 0.07);
        Synth.ShapeEdges(note, rate, 0.001f, 0.15f);
        buffer.Mix(start, note);
    }

    /// <summary>A bright square-ish lead, softened by a low-pass that closes after the attack.</summary>
    public static void Pluck(SoundBuffer buffer, int start, float seconds, double midiNote, float gain)
    {
        var rate = buffer.SampleRate;
        var note = buffer.Scratch(buffer.ToSamples(seconds));
        var increment = Synth.NoteFrequency(midiNote) / rate;
        var filter = new OnePole();
        var brightness = new Fall(0.08f, rate);
        var punch = new Fall(0.12f, rate);
        var phase = 0.0;
        for (var i = 0; i < note.Length; i++)
        {
            phase += increment;
            var value = filter.LowPass(Synth.Pulse(phase, increment, 0.3), 900f + (4000f * brightness.Next()), rate);
            note[i] = gain * (0.4f + (0.6f * punch.Next())) * value;
        }
        Synth.ShapeEdges(note, rate, 0.003f, 0.06f);
        buffer.Mix(start, note);
    }

    /// <summary>The time constant of two exponential fades applied together.</summary>
    private static double Combined(double a, double b) => 1.0 / ((1.0 / a) + (1.0 / b));
}
