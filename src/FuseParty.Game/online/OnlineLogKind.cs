namespace FuseParty.Game.Online;

/// <summary>The kinds of line a peer can make the party write as often as it likes.</summary>
internal enum OnlineLogKind
{
    Malformed,
    RefusedPress,
    RefusedJoin,
    HandlerFault,
}
