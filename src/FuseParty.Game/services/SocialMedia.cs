using FuseParty.Game.Content;
using FuseParty.Host.Devices;

namespace FuseParty.Game.Services;

/// <summary>
/// The share bridge to our device plug-in: opened and initialised on construction; shares a JPEG given
/// as Base64 text, or the built-in picture of the game.
/// </summary>
public sealed class SocialMedia
{
    public const string PLUGIN_CLASS = "com.orvel.tamsa.sdk.Tamsa_SDK";

    private readonly INativeClass? pluginClass;

    public SocialMedia()
    {
        pluginClass = Host.Scene.Scene.Main?.Devices.NativeClasses.Find(PLUGIN_CLASS);
        if (pluginClass is null)
        {
            Tamsa.LogWarning("The share plug-in " + PLUGIN_CLASS + " is not on this device; sharing does nothing.");
            return;
        }
        pluginClass.CallStatic("Init");
    }

    public void ShareMe(string base64Img) => pluginClass?.CallStatic("ShareMe", base64Img, "");

    public void Clicked() => ShareMe(SharePicture.Base64);
}
