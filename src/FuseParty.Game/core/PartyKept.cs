namespace FuseParty.Game.Core;

/// <summary>The whole party as it stood, kept aside while a replayed match plays in the live run.</summary>
public sealed record PartyKept(
    int Party,
    int Match,
    int WinsToTake,
    int AiCount,
    int[] Wins,
    bool PartyOver,
    bool InMatch,
    int Winner,
    int EndedByLeaving,
    List<PartySeat> Seats,
    List<int> OutOrder);
