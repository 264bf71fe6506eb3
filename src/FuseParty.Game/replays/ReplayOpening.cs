namespace FuseParty.Game.Replays;

/// <summary>A replay file opened: the replay, or why it cannot be played (another version's, or damaged).</summary>
public sealed record ReplayOpening(Replay? Replay, string? Refusal, bool FromOtherVersion)
{
    public static ReplayOpening Sound(Replay replay) => new(replay, null, false);

    public static ReplayOpening OtherVersion(string why) => new(null, why, true);

    public static ReplayOpening Damaged(string why) => new(null, why, false);
}
