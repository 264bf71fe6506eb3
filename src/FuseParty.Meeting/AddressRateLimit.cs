namespace FuseParty.Meeting;

/// <summary>
/// How often one address may try something: <c>burst</c> tries at once, then one more every
/// <c>secondsPerTry</c>. The table holds at most <c>maxAddresses</c>; to make room it forgets first the
/// addresses whose tries have all come back (they lose nothing), else the one with the most tries
/// left, so that flooding the table from many addresses cannot wipe out the count of an address
/// that has used its tries up.
/// </summary>
public sealed class AddressRateLimit
{
    private readonly int _burst;
    private readonly double _secondsPerTry;
    private readonly int _maxAddresses;
    private readonly Dictionary<string, Entry> _tries = new(StringComparer.Ordinal);
    private readonly List<string> _full = new();

    public AddressRateLimit(int burst, double secondsPerTry, int maxAddresses)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(burst, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxAddresses, 1);
        _burst = burst;
        _secondsPerTry = secondsPerTry;
        _maxAddresses = maxAddresses;
    }

    /// <summary>Addresses held now; never more than the table's bound.</summary>
    public int Count => _tries.Count;

    /// <summary>Whether the address has a try left at <paramref name="now"/>, without using it.</summary>
    public bool HasTry(string address, double now) => !_tries.TryGetValue(address, out var was) || TriesAt(was, now) >= 1;

    /// <summary>Uses one try of the address at <paramref name="now"/> seconds.</summary>
    public RateDecision Allow(string address, double now)
    {
        var tries = (double)_burst;
        var told = false;
        if (_tries.TryGetValue(address, out var was))
        {
            tries = TriesAt(was, now);
            told = was.Told;
        }
        else if (_tries.Count >= _maxAddresses)
        {
            Forget(now);
        }
        if (tries >= 1)
        {
            _tries[address] = new Entry(tries - 1, now, Told: false);
            return RateDecision.Allowed;
        }
        _tries[address] = new Entry(tries, now, Told: true);
        return told ? RateDecision.Silent : RateDecision.Refused;
    }

    private double TriesAt(Entry was, double now) =>
        Math.Min(_burst, was.Tries + (Math.Max(0, now - was.At) / _secondsPerTry));

    private void Forget(double now)
    {
        _full.Clear();
        string? most = null;
        var mostTries = -1.0;
        foreach (var (address, entry) in _tries)
        {
            var tries = TriesAt(entry, now);
            if (tries >= _burst)
            {
                _full.Add(address);
            }
            else if (tries > mostTries)
            {
                (most, mostTries) = (address, tries);
            }
        }
        foreach (var address in _full)
        {
            _tries.Remove(address);
        }
        if (_full.Count == 0 && most is not null)
        {
            _tries.Remove(most);
        }
    }

    private readonly record struct Entry(double Tries, double At, bool Told);
}
