namespace FuseParty.Game.Replays;

/// <summary>What a replay holds, and how its stage was started: the replay starts it the same way.</summary>
public enum ReplayKind : byte
{
    /// <summary>A stage of single play begun as the next one (from the main menu or the result screen).</summary>
    NextStage = 1,

    /// <summary>A stage of single play chosen on the stage grid.</summary>
    ChosenStage = 2,

    /// <summary>A party match at one machine.</summary>
    Match = 3,

    /// <summary>An online party's match, as one machine played it in step with the others.</summary>
    OnlineMatch = 4,
}
