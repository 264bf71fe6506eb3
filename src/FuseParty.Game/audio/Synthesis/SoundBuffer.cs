namespace FuseParty.Game.Audio.Synthesis;

/// <summary>
/// A mono mix bus. A looping buffer wraps everything written past its end back to its start, so a
/// note's release that rings over the loop point sounds at the start of the next pass, and the end
/// of the loop joins its start without a jump.
/// </summary>
public sealed class SoundBuffer
{
    private float[] _scratch = [];

    public SoundBuffer(int sampleRate, int length, bool loop)
    {
        SampleRate = sampleRate;
        Samples = new float[length];
        Loop = loop;
    }

    public int SampleRate { get; }
    public float[] Samples { get; }
    public bool Loop { get; }
    public int Length => Samples.Length;
    public float Seconds => Samples.Length / (float)SampleRate;

    public static SoundBuffer ForSeconds(int sampleRate, float seconds) => new(sampleRate, (int)MathF.Ceiling(seconds * sampleRate), false);

    public int ToSamples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>A cleared work area for one note of <paramref name="count"/> samples, reused from note to note.</summary>
    public Span<float> Scratch(int count)
    {
        if (_scratch.Length < count)
        {
            _scratch = new float[count];
        }
        var span = _scratch.AsSpan(0, count);
        span.Clear();
        return span;
    }

    /// <summary>Adds a rendered note into the mix from <paramref name="start"/>, wrapping on a loop.</summary>
    public void Mix(int start, ReadOnlySpan<float> note)
    {
        var samples = Samples;
        var n = samples.Length;
        if (!Loop)
        {
            var end = Math.Min(n, start + note.Length);
            for (var i = Math.Max(0, start); i < end; i++)
            {
                samples[i] += note[i - start];
            }
            return;
        }
        var index = ((start % n) + n) % n;
        for (var i = 0; i < note.Length; i++)
        {
            samples[index] += note[i];
            if (++index == n)
            {
                index = 0;
            }
        }
    }

    public void Add(int index, float value)
    {
        if (Loop)
        {
            index %= Samples.Length;
            if (index < 0)
            {
                index += Samples.Length;
            }
        }
        else if ((uint)index >= (uint)Samples.Length)
        {
            return;
        }
        Samples[index] += value;
    }

    public float Peak()
    {
        var peak = 0f;
        foreach (var sample in Samples)
        {
            peak = MathF.Max(peak, MathF.Abs(sample));
        }
        return peak;
    }

    /// <summary>Scales the mix so its loudest sample reaches <paramref name="peak"/>, leaving headroom below full scale.</summary>
    public void Normalize(float peak)
    {
        var current = Peak();
        if (current <= 0f)
        {
            return;
        }
        var gain = peak / current;
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }
    }

    /// <summary>Gentle saturation for weight without hard clipping.</summary>
    public void Saturate(float drive)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] = MathF.Tanh(Samples[i] * drive) / norm;
        }
    }

    /// <summary>
    /// A feedback echo. On a loop the echo runs over the buffer twice so the repeats ringing over the
    /// loop point are already present at its start.
    /// </summary>
    public void Echo(float delaySeconds, float feedback, float wet)
    {
        var delay = Math.Max(1, ToSamples(delaySeconds));
        var n = Samples.Length;
        var dry = (float[])Samples.Clone();
        var echo = new float[n];
        var passes = Loop ? 2 : 1;
        for (var k = 0; k < passes * n; k++)
        {
            var i = k % n;
            var back = i - delay;
            var previous = back >= 0 ? echo[back] : (Loop ? echo[back + n] : 0f);
            var source = back >= 0 ? dry[back] : (Loop ? dry[back + n] : 0f);
            echo[i] = source + (feedback * previous);
        }
        for (var i = 0; i < n; i++)
        {
            Samples[i] = dry[i] + (wet * echo[i]);
        }
    }

    /// <summary>Brings the last <paramref name="seconds"/> smoothly down to silence.</summary>
    public void FadeOut(float seconds)
    {
        var count = Math.Min(Samples.Length, ToSamples(seconds));
        for (var i = 0; i < count; i++)
        {
            var x = i / (float)count;
            Samples[Samples.Length - 1 - i] *= x * x * (3f - (2f * x));
        }
    }

    public byte[] ToWav() => WavFile.Encode(Samples, SampleRate);
}
