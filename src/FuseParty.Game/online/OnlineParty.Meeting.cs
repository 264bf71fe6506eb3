using FuseParty.Host.Network;

namespace FuseParty.Game.Online;

/// <summary>
/// A party found through a meeting server: the host registers its party there and the code becomes
/// the party's address; a friend gives the code alone, is introduced to the host, and connects to
/// it directly. Without a meeting server none of this runs and a party is hosted and joined as
/// before.
/// </summary>
public sealed partial class OnlineParty
{
    public const string MeetingUnreachableText = "The meeting server cannot be reached";
    public const string MeetingLostText = "Lost the connection to the meeting server: friends can no longer join by the code";

    /// <summary>The meeting server this machine hosts or joins through, as typed; null for none.</summary>
    public string? MeetingServer { get; private set; }

    /// <summary>Why the meeting server holds no registration for this host's party (refused, unreachable, lost); null while it does or none is used.</summary>
    public string? MeetingError { get; private set; }

    /// <summary>Whether the meeting server holds this host's party under <see cref="Code"/> now.</summary>
    public bool MeetingRegistered { get; private set; }

    /// <summary>Whether the refusal of a join came from the meeting server rather than the host.</summary>
    public bool RefusedByMeeting { get; private set; }

    /// <summary>
    /// Hosts on the port and registers the party with the meeting server at "address:port", asking
    /// for <paramref name="code"/> or, with none, taking the code the server assigns (<see cref="Code"/>
    /// is empty until it answers).
    /// </summary>
    public bool HostThroughMeeting(int port, string? code, string meetingServer)
    {
        LastError = null;
        if (!PartyAddress.TryParse(meetingServer, out var server, out var serverPort))
        {
            LastError = "Type the meeting server's address and port, such as 203.0.113.7:27016";
            return false;
        }
        var asked = code is null ? null : PartyCode.Normal(code);
        if (asked is not null && !PartyCode.IsCode(asked))
        {
            LastError = "A party code is six letters";
            return false;
        }
        if (!Host(port, asked ?? PartyCode.New()))
        {
            return false;
        }
        Code = asked ?? "";
        MeetingServer = meetingServer;
        MeetingError = null;
        try
        {
            _net!.Register(server, serverPort, asked);
        }
        catch (NetworkException e)
        {
            Leave();
            LastError = e.Message;
            return false;
        }
        Scene.Log.Info($"Registering the party with the meeting server at {meetingServer}.");
        return true;
    }

    /// <summary>Starts joining the party of <paramref name="code"/> through the meeting server at "address:port".</summary>
    public bool JoinThroughMeeting(string meetingServer, string code) => KnockThroughMeeting(meetingServer, code, watch: false);

    /// <summary>Starts joining the party of <paramref name="code"/> through the meeting server at "address:port" as a watcher.</summary>
    public bool WatchThroughMeeting(string meetingServer, string code) => KnockThroughMeeting(meetingServer, code, watch: true);

    private bool KnockThroughMeeting(string meetingServer, string code, bool watch)
    {
        LastError = null;
        if (!PartyAddress.TryParse(meetingServer, out var server, out var serverPort))
        {
            LastError = "Type the meeting server's address and port, such as 203.0.113.7:27016";
            return false;
        }
        code = PartyCode.Normal(code);
        if (!PartyCode.IsCode(code))
        {
            LastError = "A party code is six letters";
            return false;
        }
        if (!StartJoining(code, server, serverPort, meetingServer, watch))
        {
            return false;
        }
        Scene.Log.Info($"{(watch ? "Watching" : "Joining")} the party {code} through the meeting server at {meetingServer}.");
        return true;
    }

    public void OnMeeting(MeetingNews news, string? code, MeetingRefusal why)
    {
        if (!IsHost)
        {
            return;
        }
        switch (news)
        {
            case MeetingNews.Registered when code is not null:
                Code = code;
                MeetingError = null;
                MeetingRegistered = true;
                Scene.Log.Info($"The meeting server holds the party as {code}.");
                return;
            case MeetingNews.Refused:
                MeetingError = "The meeting server refused the party: " + MeetingRefusalText(why);
                break;
            case MeetingNews.Lost:
                MeetingError = MeetingLostText;
                break;
            default:
                MeetingError = MeetingUnreachableText;
                break;
        }
        MeetingRegistered = false;
        Scene.Log.Warning(MeetingError + ".");
    }

    /// <summary>What a player reads for the meeting server's reason.</summary>
    public static string MeetingRefusalText(MeetingRefusal why) => why switch
    {
        MeetingRefusal.CodeTaken => "That code is taken",
        MeetingRefusal.ServerFull => "The meeting server is full",
        MeetingRefusal.TooOften => "Too many tries from this address; wait a minute",
        MeetingRefusal.UnknownCode => "No party has that code",
        MeetingRefusal.PartyBusy => "The party is letting others in; try again",
        MeetingRefusal.NoRelay => "Could not connect: the two networks let no direct connection through, and the meeting server relays none",
        MeetingRefusal.RelayFull => "Could not connect: the two networks let no direct connection through, and the meeting server's relay is full",
        _ => "The meeting server did not understand this machine",
    };

    /// <summary>A join through a meeting server that ended before the host answered: true when this handled it.</summary>
    private bool MeetingJoinEnded(NetLoss why, ReadOnlySpan<byte> reason)
    {
        if (why == NetLoss.MeetingUnreachable)
        {
            State = OnlineState.Ended;
            EndedReason = MeetingUnreachableText;
            Notice(OnlineNoticeKind.HostLeft, MeetingUnreachableText);
            Scene.Log.Warning(MeetingUnreachableText + ".");
            return true;
        }
        if (why == NetLoss.Refused && MeetingWire.TryReadRefusal(reason, out var refusal))
        {
            State = OnlineState.Refused;
            RefusedByMeeting = true;
            RefusedReason = MeetingRefusalText(refusal);
            Notice(OnlineNoticeKind.Refused, "Refused: " + RefusedReason);
            Scene.Log.Warning($"The meeting server refused this machine: {RefusedReason}.");
            return true;
        }
        return false;
    }
}
