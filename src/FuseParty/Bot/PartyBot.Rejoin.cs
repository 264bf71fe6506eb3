using FuseParty.Game.Online;

namespace FuseParty.Bot;

/// <summary>A joining bot whose connection drops comes back by itself, as a player pressing JOIN again would.</summary>
internal sealed partial class PartyBot
{
    private readonly System.Diagnostics.Stopwatch _rejoinTime = new();
    private double _nextRejoin;
    private string? _dropReason;

    /// <summary>How long a joining bot whose connection dropped keeps trying to join again, as a player would press JOIN.</summary>
    public const double RejoinSeconds = 30;

    /// <summary>A second between tries, as a player pressing JOIN again would wait for the answer.</summary>
    private const double RejoinEvery = 1;

    /// <summary>
    /// A joined bot whose connection to the host dropped joins again, once a second for up to
    /// <see cref="RejoinSeconds"/>, with the token the host gave it; it plays on once it is back (in a
    /// match after its catch-up). True while it tries; false when it is in or gives up, when the run
    /// ends with the reason the connection was lost for.
    /// </summary>
    private bool Rejoining(OnlineParty online)
    {
        var plan = _online!;
        if (plan.HostPort is not null || _quitting)
        {
            return false;
        }
        if (!_rejoinTime.IsRunning)
        {
            if (online.State != OnlineState.Ended || !online.CanRejoin || online.EndedReason == OnlineParty.HostLeftText)
            {
                return false;
            }
            _dropReason = online.EndedReason;
            _rejoinTime.Restart();
            _nextRejoin = 0;
            Console.Error.WriteLine($"FuseParty: {_dropReason}; joining again");
        }
        if (online.State == OnlineState.Joined)
        {
            _rejoinTime.Reset();
            Console.Error.WriteLine("FuseParty: joined the party again");
            return false;
        }
        var waited = _rejoinTime.Elapsed.TotalSeconds;
        if (waited >= RejoinSeconds)
        {
            _rejoinTime.Reset();
            _scene.App.Fail($"{_dropReason}; could not join again within {RejoinSeconds:0} seconds", Program.ExitNoParty);
            return true;
        }
        if (online.State != OnlineState.Connecting && waited >= _nextRejoin)
        {
            _nextRejoin = waited + RejoinEvery;
            var knocked = plan.MeetingServer is { } meeting ? online.JoinThroughMeeting(meeting, plan.Code) : online.Join(plan.JoinAddress!, plan.Code);
            if (!knocked)
            {
                _scene.App.Fail(online.LastError ?? "the online party cannot be opened", Program.ExitNoParty);
            }
        }
        return true;
    }
}
