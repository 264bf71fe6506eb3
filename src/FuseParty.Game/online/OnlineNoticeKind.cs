namespace FuseParty.Game.Online;

/// <summary>What a notice is about, for screens that show some kinds their own way.</summary>
public enum OnlineNoticeKind
{
    Joined,
    Left,
    Refused,
    HostLeft,
    OutOfSync,
    Paused,
    Resumed,
    Started,
    TakenOver,
}
