using FuseParty.Game.Core;

namespace FuseParty.Game.Online;

/// <summary>
/// How often one address may ask to join: a few tries at once (a friend who mistyped the code tries
/// again at once), then one more every few seconds. A stranger guessing codes gets one guess every
/// few seconds, and the host spends a line of its log on only the first few. The table keeps a
/// bounded number of addresses, so a flood from many addresses cannot grow it either.
/// </summary>
internal sealed class JoinRateLimit
{
    /// <summary>Tries one address may make at once.</summary>
    public const int Burst = 5;

    /// <summary>Seconds after which an address may try once more.</summary>
    public const double SecondsPerTry = 5;

    private const int MaxAddresses = 64;

    private readonly Dictionary<string, (double Tries, double At)> _tries = new(StringComparer.Ordinal);

    /// <summary>Counts one try of the address at <paramref name="now"/> seconds; false when it has tried too often.</summary>
    public bool Allow(string address, double now)
    {
        var tries = Burst * 1.0;
        if (_tries.TryGetValue(address, out var was))
        {
            tries = Math.Min(Burst, was.Tries + (Math.Max(0, now - was.At) / SecondsPerTry));
        }
        else if (_tries.Count >= MaxAddresses)
        {
            Forget(now);
        }
        var allowed = tries >= 1;
        _tries[address] = (allowed ? tries - 1 : tries, now);
        return allowed;
    }

    /// <summary>Makes room: addresses whose tries have all come back are forgotten, or the one heard from longest ago.</summary>
    private void Forget(double now)
    {
        string? oldest = null;
        var oldestAt = double.MaxValue;
        var full = new List<string>();
        foreach (var (address, (tries, at)) in _tries)
        {
            if (tries + ((now - at) / SecondsPerTry) >= Burst)
            {
                full.Add(address);
            }
            if (at < oldestAt)
            {
                (oldest, oldestAt) = (address, at);
            }
        }
        foreach (var address in full)
        {
            _tries.Remove(address);
        }
        if (full.Count == 0 && oldest is not null)
        {
            _tries.Remove(oldest);
        }
    }
}
