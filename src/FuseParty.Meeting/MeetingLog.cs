using System.Globalization;
using FuseParty.Host.Logging;

namespace FuseParty.Meeting;

/// <summary>
/// Keeps strangers from filling the server's log: in each window of a minute (by default) the first
/// few lines of each kind are written in full, and at the window's end one line per kind says how
/// many more there were. However long the server runs and whatever is sent to it, the log grows by
/// at most that many lines a minute.
/// </summary>
public sealed class MeetingLog
{
    private static readonly string[] What =
    [
        "parties registered",
        "parties left",
        "introductions",
        "refusals",
        "tries refused as too often",
        "malformed messages dropped",
        "relays opened",
        "relays closed",
    ];

    private readonly HostLog _log;
    private readonly int _linesPerKind;
    private readonly double _window;
    private readonly int[] _written = new int[What.Length];
    private readonly int[] _leftOut = new int[What.Length];
    private double _windowEnds = double.NaN;

    public MeetingLog(HostLog log, int linesPerKind, double windowSeconds)
    {
        _log = log;
        _linesPerKind = linesPerKind;
        _window = windowSeconds;
    }

    /// <summary>Counts one line of the kind at <paramref name="now"/>; true while it is still to be written in full.</summary>
    public bool Take(MeetingLogKind kind, double now)
    {
        Tick(now);
        var k = (int)kind;
        if (_written[k] < _linesPerKind)
        {
            _written[k]++;
            return true;
        }
        _leftOut[k]++;
        return false;
    }

    /// <summary>Ends the window once its time is up, writing the counts of the lines it left out.</summary>
    public void Tick(double now)
    {
        if (double.IsNaN(_windowEnds))
        {
            _windowEnds = now + _window;
        }
        if (now < _windowEnds)
        {
            return;
        }
        _windowEnds = now + _window;
        for (var k = 0; k < What.Length; k++)
        {
            if (_leftOut[k] > 0)
            {
                _log.Info(string.Create(CultureInfo.InvariantCulture, $"{_leftOut[k]} more {What[k]} without a line of their own."));
            }
            _leftOut[k] = 0;
            _written[k] = 0;
        }
    }
}
