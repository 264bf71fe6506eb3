namespace FuseParty.Host.Random;

/// <summary>The one seeded source of randomness; a seed makes a whole run repeatable.</summary>
public sealed class GameRandom
{
    private System.Random _random;

    public GameRandom(int seed)
    {
        Seed = seed;
        _random = new System.Random(seed);
    }

    public int Seed { get; private set; }

    /// <summary>
    /// Draws taken since the seed was set. Every draw that happens takes exactly one step of the
    /// generator (an empty range draws nothing), so the seed and this count say where the sequence stands.
    /// </summary>
    public long Draws { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        Draws = 0;
        _random = new System.Random(seed);
    }

    /// <summary>Puts the sequence where a run left it: its seed, then <paramref name="draws"/> draws taken and thrown away.</summary>
    public void MoveTo(int seed, long draws)
    {
        Reseed(seed);
        for (var i = 0L; i < draws; i++)
        {
            _random.Next();
        }
        Draws = draws;
    }

    /// <summary>A uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }
        Draws++;
        return _random.Next(min, maxExclusive);
    }

    /// <summary>A uniform float in the closed range [min, max].</summary>
    public float Range(float min, float max)
    {
        if (max <= min)
        {
            return min;
        }
        Draws++;
        // NextDouble never returns 1; scaling by 2^53/(2^53-1) reaches both ends of the range.
        var unit = Math.Min(1.0, _random.NextDouble() * (9007199254740992.0 / 9007199254740991.0));
        return (float)(min + ((max - min) * unit));
    }
}
