namespace FuseParty.Game.UI;

/// <summary>One stage record of the grid.</summary>
public sealed class Level
{
    public int levelText;
    public bool isUnlock;
}
