namespace FuseParty.Game.Audio.Synthesis;

/// <summary>A state-variable filter (low, band and high pass at once) whose cutoff may move every sample.</summary>
public struct StateVariableFilter
{
    private float _low;
    private float _band;

    public float Low => _low;
    public float Band => _band;
    public float High { get; private set; }

    public static float Coefficient(float cutoffHz, int sampleRate) =>
        2f * MathF.Sin(MathF.PI * MathF.Min(cutoffHz, sampleRate * 0.16f) / sampleRate);

    /// <param name="resonance">Damping from about 0.1 (ringing) to 2 (soft).</param>
    public void Process(float input, float cutoffHz, float resonance, int sampleRate) =>
        Process(input, Coefficient(cutoffHz, sampleRate), resonance);

    public void Process(float input, float coefficient, float resonance)
    {
        var f = coefficient;
        _low += f * _band;
        High = input - _low - (resonance * _band);
        _band += f * High;
    }
}
