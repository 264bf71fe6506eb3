using System.Globalization;
using FuseParty.Game.Core;
using FuseParty.Host.Logging;

namespace FuseParty.Game.Online;

/// <summary>
/// Keeps what a peer sends from filling the log: the first few lines of each kind are written as they
/// come, and after that one line now and then says how many more there were. A stranger who floods
/// the port costs the log a handful of lines, and the lines that explain a fault are still the first.
/// </summary>
internal sealed class OnlineLogLimit
{
    /// <summary>Lines of each kind written in full before the rest are only counted.</summary>
    public const int FirstLines = 5;

    /// <summary>How often, in seconds, the count of lines left out is written.</summary>
    public const double CountEvery = 30;

    private static readonly string[] What =
    [
        "malformed network messages dropped",
        "presses refused",
        "machines refused",
        "network messages that could not be handled",
    ];

    private readonly int[] _all = new int[What.Length];
    private readonly int[] _leftOut = new int[What.Length];
    private double _nextCount = -1;

    /// <summary>Counts one more of the kind; true while its line is still to be written in full.</summary>
    public bool Take(OnlineLogKind kind)
    {
        var k = (int)kind;
        _all[k]++;
        if (_all[k] <= FirstLines)
        {
            return true;
        }
        _leftOut[k]++;
        return false;
    }

    /// <summary>Counts one more of the kind whose line the caller wrote itself.</summary>
    public void Written(OnlineLogKind kind) => _all[(int)kind]++;

    /// <summary>Counts one more of the kind without a line of its own.</summary>
    public void Skip(OnlineLogKind kind)
    {
        _all[(int)kind]++;
        _leftOut[(int)kind]++;
    }

    /// <summary>Writes, at most every <see cref="CountEvery"/> seconds, how many lines of each kind were left out since the last time.</summary>
    public void WriteCounts(double now, HostLog log)
    {
        if (_nextCount < 0)
        {
            _nextCount = now + CountEvery;
        }
        if (now < _nextCount)
        {
            return;
        }
        _nextCount = now + CountEvery;
        for (var k = 0; k < What.Length; k++)
        {
            if (_leftOut[k] > 0)
            {
                log.Warning(string.Create(CultureInfo.InvariantCulture, $"{_leftOut[k]} more {What[k]} without a line of their own ({_all[k]} in all)."));
                _leftOut[k] = 0;
            }
        }
    }
}
