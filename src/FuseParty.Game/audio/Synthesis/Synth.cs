namespace FuseParty.Game.Audio.Synthesis;

/// <summary>Oscillators and helpers of the sound recipes. Phases are in cycles (0 to 1).</summary>
public static class Synth
{
    public const float TwoPi = MathF.PI * 2f;

    public static float Sine(double phase) => MathF.Sin(TwoPi * (float)(phase - Math.Floor(phase)));

    public static float Triangle(double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        return p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
    }

    /// <summary>A saw with its edge rounded off (polyBLEP), so high notes do not fold back as harsh noise.</summary>
    public static float Saw(double phase, double increment)
    {
        var p = phase - Math.Floor(phase);
        var value = (2.0 * p) - 1.0;
        return (float)(value - PolyBlep(p, increment));
    }

    /// <summary>A pulse wave of the given duty cycle, both edges rounded off.</summary>
    public static float Pulse(double phase, double increment, double duty)
    {
        var p = phase - Math.Floor(phase);
        var value = p < duty ? 1.0 : -1.0;
        value += PolyBlep(p, increment);
        var shifted = p - duty;
        value -= PolyBlep(shifted - Math.Floor(shifted), increment);
        return (float)value;
    }

    /// <summary>Frequency of a MIDI note (69 is A4, 440 Hz).</summary>
    public static double NoteFrequency(double midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69.0) / 12.0);

    /// <summary>1 at the start, falling by e for every <paramref name="timeConstant"/> seconds.</summary>
    public static float Decay(float seconds, float timeConstant) => MathF.Exp(-seconds / timeConstant);

    /// <summary>A straight rise from 0 over <paramref name="attack"/> seconds, so notes never start with a step.</summary>
    public static float Rise(float seconds, float attack) => attack <= 0f ? 1f : MathF.Min(1f, seconds / attack);

    /// <summary>A smooth fall from 1 to 0 over the last <paramref name="release"/> seconds of a note of <paramref name="length"/> seconds.</summary>
    public static float Release(float seconds, float length, float release)
    {
        var left = length - seconds;
        if (left <= 0f)
        {
            return 0f;
        }
        if (left >= release)
        {
            return 1f;
        }
        var x = left / release;
        return x * x * (3f - (2f * x));
    }

    /// <summary>
    /// Shapes the ends of a rendered note: a straight rise over <paramref name="attack"/> seconds and a
    /// smooth fall to silence over the last <paramref name="release"/> seconds.
    /// </summary>
    public static void ShapeEdges(Span<float> note, int sampleRate, float attack, float release)
    {
        var rise = Math.Min(note.Length, (int)(attack * sampleRate));
        for (var i = 0; i < rise; i++)
        {
            note[i] *= i / (float)rise;
        }
        var fall = Math.Min(note.Length, (int)(release * sampleRate));
        for (var i = 0; i < fall; i++)
        {
            var x = i / (float)fall;
            note[note.Length - 1 - i] *= x * x * (3f - (2f * x));
        }
    }

    /// <summary>
    /// Adds decaying sine partials into a note, one partial at a time with a rotating phasor, so the
    /// inner loop has no trigonometry and no calls.
    /// </summary>
    public static void AddPartial(Span<float> note, int sampleRate, double frequency, double amplitude, double timeConstant)
    {
        if (frequency >= sampleRate * 0.45)
        {
            return;
        }
        var step = 2.0 * Math.PI * frequency / sampleRate;
        var cosStep = Math.Cos(step);
        var sinStep = Math.Sin(step);
        var fade = timeConstant > 0 ? Math.Exp(-1.0 / (timeConstant * sampleRate)) : 1.0;
        var cos = 1.0;
        var sin = 0.0;
        for (var i = 0; i < note.Length; i++)
        {
            note[i] += (float)(sin * amplitude);
            var nextCos = (cos * cosStep) - (sin * sinStep);
            sin = (sin * cosStep) + (cos * sinStep);
            cos = nextCos;
            amplitude *= fade;
        }
    }

    private static double PolyBlep(double p, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }
        if (p < dt)
        {
            var t = p / dt;
            return t + t - (t * t) - 1.0;
        }
        if (p > 1.0 - dt)
        {
            var t = (p - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }
        return 0;
    }
}
