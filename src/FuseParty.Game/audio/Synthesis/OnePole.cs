/*
 * Smooths a signal by moving a stored level part-way to each input; both outputs advance that
 * level, so call just one per sample.
 */
namespace FuseParty.Game.Audio.Synthesis;

/// <summary>A one-pole low-pass filter; the high-pass output is what the low-pass removes.</summary>
public struct OnePole
{
    private float _low;

    /// <summary>
    /// Lies between 0 and 1 for positive cutoffs, so the level doesn't overshoot.
    /// </summary>
    public static float Coefficient(float cutoffHz, int sampleRate) => 1f - MathF.Exp(-Synth.TwoPi * cutoffHz / sampleRate);

    public float LowPass(float input, float cutoffHz, int sampleRate) => LowPass(input, Coefficient(cutoffHz, sampleRate));

    public float LowPass(float input, float coefficient)
    {
        _low += coefficient * (input - _low);
        return _low;
    }

    public float HighPass(float input, float coefficient) => input - LowPass(input, coefficient);
}
