namespace FuseParty.Host.Devices;

/// <summary>
/// The device vibration service of the desktop: every request is recorded (the newest
/// <see cref="Capacity"/> kept in a ring, so recording never allocates) and the window shows it
/// as a short pulse whose strength follows its length.
/// </summary>
public sealed class Vibrator
{
    public const int Capacity = 4096;

    private readonly VibrationRequest[] _ring = new VibrationRequest[Capacity];
    private readonly Func<long> _frame;

    public Vibrator(Func<long> frame) => _frame = frame;

    public long TotalRequests { get; private set; }

    /// <summary>Called once per accepted request, for traces.</summary>
    public Action<long>? Observer { get; set; }

    public VibrationRequest? Latest => TotalRequests == 0 ? null : _ring[(TotalRequests - 1) % Capacity];

    public void Vibrate(long milliseconds) => Vibrate(milliseconds, -1);

    /// <summary>A request for the one the game numbers <paramref name="holder"/> (-1: it does not say).</summary>
    public void Vibrate(long milliseconds, int holder)
    {
        _ring[TotalRequests % Capacity] = new VibrationRequest(_frame(), milliseconds, holder);
        TotalRequests++;
        Observer?.Invoke(milliseconds);
    }

    /// <summary>The request <paramref name="back"/> places before the latest (0 is the latest), or null past the recorded ones.</summary>
    public VibrationRequest? Before(int back) =>
        back < 0 || back >= Math.Min(TotalRequests, Capacity) ? null : _ring[(TotalRequests - 1 - back) % Capacity];

    /// <summary>The colours a holder's requests show in, by holder number (a party's seat colours); set by the game.</summary>
    public IReadOnlyList<System.Numerics.Vector4> HolderColours { get; set; } = Array.Empty<System.Numerics.Vector4>();

    /// <summary>The recorded requests, oldest first (at most <see cref="Capacity"/>).</summary>
    public IReadOnlyList<VibrationRequest> Recorded()
    {
        var count = (int)Math.Min(TotalRequests, Capacity);
        var list = new List<VibrationRequest>(count);
        for (var i = TotalRequests - count; i < TotalRequests; i++)
        {
            list.Add(_ring[i % Capacity]);
        }
        return list;
    }
}
