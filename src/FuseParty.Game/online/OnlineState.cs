namespace FuseParty.Game.Online;

/// <summary>Where this machine stands with an online party.</summary>
public enum OnlineState
{
    Off,
    Hosting,
    Connecting,
    Joined,
    Refused,
    Ended,
}
