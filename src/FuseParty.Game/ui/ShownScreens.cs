namespace FuseParty.Game.UI;

/// <summary>Which of the game's screens are up at one moment.</summary>
[Flags]
public enum ShownScreens
{
    None = 0,
    Loading = 1 << 0,
    MainMenu = 1 << 1,
    InPlay = 1 << 2,
    Tutorial = 1 << 3,
    Pause = 1 << 4,
    Result = 1 << 5,
    QuitConfirmation = 1 << 6,
    StageSelect = 1 << 7,
    Countdown = 1 << 8,
    Options = 1 << 9,
    Lobby = 1 << 10,
    PartyResult = 1 << 11,
    Controls = 1 << 12,
    Assists = 1 << 13,
    Replays = 1 << 14,

    /// <summary>The watch's bar over a replayed stage's own screens.</summary>
    Watching = 1 << 15,

    /// <summary>The card a watched replay ends on.</summary>
    ReplayOver = 1 << 16,
}
