using FuseParty.Host.Scene;

namespace FuseParty.Game.UI;

/// <summary>The fifty stage records beside the screen controller, set on the scene.</summary>
public sealed class LevelOrganizer : Component
{
    public List<Level> levelList = new();
}
