/*
 * Steps a decay envelope from stored state, so a copy falls separately.
 */
namespace FuseParty.Game.Audio.Synthesis;

/// <summary>An exponential fall from 1, one multiplication per sample.</summary>
public struct Fall
{
    private readonly float _factor;
    private float _value;

    public Fall(float timeConstant, int sampleRate)
    {
        // At 1000 Hz, 0.5 s takes 500 calls to reach 1/e.
        _factor = MathF.Exp(-1f / (timeConstant * sampleRate));
        _value = 1f;
    }

    public float Next()
    {
        var value = _value;
        _value *= _factor;
        return value;
    }
}
