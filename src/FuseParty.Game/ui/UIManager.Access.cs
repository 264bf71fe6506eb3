using FuseParty.Game.Assets;
using FuseParty.Host.Scene;

namespace FuseParty.Game.UI;

public sealed partial class UIManager
{
    /// <summary>The caption strip, over every screen; always shown, empty unless a caption is up.</summary>
    public SceneObject? UICaptions;
    public UICaptions? uiCaptions;

    /// <summary>The assists page, opened from the options and lying over them.</summary>
    public SceneObject? UIAssists;
    public UIAssists? uiAssists;

    /// <summary>Made with the options, in the same tick: the loading's length stays as it was.</summary>
    private void LoadAccessScreens(Transform root)
    {
        UIAssists = Hidden(Copy(UI_PATH + "Assists", root));
        uiAssists = PreLoader.Get<UIAssists>(UIAssists);
        UICaptions = Copy(UI_PATH + "Captions", root);
        uiCaptions = PreLoader.Get<UICaptions>(UICaptions);
    }
}
