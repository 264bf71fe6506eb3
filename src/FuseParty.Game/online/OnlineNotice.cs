namespace FuseParty.Game.Online;

/// <summary>Something the lobby or the match tells the player, with its text ready to show.</summary>
public readonly record struct OnlineNotice(OnlineNoticeKind Kind, string Text);
