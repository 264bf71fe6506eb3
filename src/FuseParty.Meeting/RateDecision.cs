namespace FuseParty.Meeting;

/// <summary>What the rate table says about one more try from an address.</summary>
public enum RateDecision
{
    Allowed,

    /// <summary>Refused, and the first refusal since the last allowed try: worth an answer.</summary>
    Refused,

    /// <summary>Refused again: no answer, so a flood with a forged sender gets nothing sent back.</summary>
    Silent,
}
