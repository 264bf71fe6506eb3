namespace FuseParty.Game;

/// <summary>
/// A component that works with the game's main parts. The scene's builders hand it the parts when
/// they make it; copies made from a template are handed them by the builder that made the copy.
/// </summary>
public interface IGamePartsUser
{
    GameParts? Parts { get; set; }
}
