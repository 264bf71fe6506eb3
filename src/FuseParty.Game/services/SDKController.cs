using FuseParty.Game.Core;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Services;

#pragma warning disable IDE1006 // the game's own names

/// <summary>
/// The services controller. It hands the advertisement component to the play state when created;
/// the cross-promotion video is in its own file.
/// </summary>
public sealed partial class SDKController : Component
{
    private static SDKController? _instance;

    public AdsManager? adsManager;

    /// <summary>Finds the controller in the scene, or makes one.</summary>
    public static SDKController? Instance
    {
        get
        {
            if (_instance is { IsDestroyed: false })
            {
                return _instance;
            }
            var scene = Scene.Main;
            if (scene is null)
            {
                return null;
            }
            _instance = scene.FindFirst<SDKController>();
            if (_instance is null)
            {
                var holder = new SceneObject("SDKController");
                _instance = holder.AddComponent<SDKController>();
                scene.Add(holder);
            }
            return _instance;
        }
    }

    protected override void OnCreated()
    {
        _instance = this;
        Init();
        if (GameManager.Instance is { } gm)
        {
            gm.adsManager = adsManager ?? SceneObject.GetComponent<AdsManager>();
        }
    }
}
