using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>One stage tile.</summary>
public sealed class StageButton : Component
{
    public UiText? levelText;
    public SceneObject?[] star = new SceneObject?[3];
    public UiButton? unlocked;
    public SceneObject? starPanel;

    /// <summary>The padlock on a tile that cannot be played yet.</summary>
    public SceneObject? lockMark;

    /// <summary>Shows the tile's stars; stars are only ever shown, since a stage's best never falls.</summary>
    public void SetStar(int st)
    {
        if (st is < 1 or > 3)
        {
            return;
        }
        for (var i = 0; i < st; i++)
        {
            star[i]?.SetActive(true);
        }
    }
}
