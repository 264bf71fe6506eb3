using FuseParty.Game.Services;
using FuseParty.Host.Audio;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Game.Assets;

/// <summary>
/// Takes assets out of the asset store as frame tasks: each load lets a physics tick pass, so
/// start-up is spread over many ticks and the loading screen keeps moving. The callback is always
/// called exactly once, with nothing when the asset is missing.
/// </summary>
public static class PreLoader
{
    public static IEnumerator<FrameWait> Load(string path, Action<SceneObject?> act) => LoadCopy(path, act, null, false, null);

    public static IEnumerator<FrameWait> Load(string path, Action<SceneObject?> act, bool waitMore) => LoadCopy(path, act, null, waitMore, null);

    public static IEnumerator<FrameWait> Load(string path, Action<SceneObject?> act, Transform parent) => LoadCopy(path, act, parent, false, null);

    public static IEnumerator<FrameWait> Load(string path, Action<SceneObject?> act, Transform parent, bool waitMore) => LoadCopy(path, act, parent, waitMore, null);

    /// <summary>A copy handed <paramref name="parts"/> before it joins the scene.</summary>
    public static IEnumerator<FrameWait> Load(string path, Action<SceneObject?> act, GameParts parts) => LoadCopy(path, act, null, false, parts);

    /// <summary>A copy under <paramref name="parent"/>, handed <paramref name="parts"/> before it joins the scene.</summary>
    public static IEnumerator<FrameWait> Load(string path, Action<SceneObject?> act, Transform parent, GameParts parts) => LoadCopy(path, act, parent, false, parts);

    public static IEnumerator<FrameWait> LoadAudio(string path, Action<AudioClip?> act)
    {
        var temp = CurrentScene.Assets.LoadAudio(path);
        yield return FrameWait.NextPhysicsTick;
        act(temp);
    }

    /// <summary>Hands back the template itself, not a copy: the caller copies it later.</summary>
    public static IEnumerator<FrameWait> LoadItem(string path, Action<SceneObject?> act)
    {
        var temp = CurrentScene.Assets.LoadTemplate(path);
        yield return FrameWait.NextPhysicsTick;
        act(temp);
    }

    public static T? Get<T>(SceneObject? obj) where T : class => obj?.GetComponent<T>();

    private static Scene CurrentScene => Scene.Main ?? throw new InvalidOperationException("No scene is running.");

    private static IEnumerator<FrameWait> LoadCopy(string path, Action<SceneObject?> act, Transform? parent, bool waitMore, GameParts? parts)
    {
        SceneObject? g = null;
        SceneObject? temp = null;
        var scene = CurrentScene;
        g = scene.Assets.LoadTemplate(path);
        yield return FrameWait.NextPhysicsTick;
        if (g is not null)
        {
            temp = parts is null ? scene.Instantiate(g, parent) : parts.Copy(scene, g, parent);
        }
        if (waitMore)
        {
            yield return FrameWait.NextPhysicsTick;
        }
        if (temp is not null && !temp.IsDestroyed)
        {
            act(temp);
        }
        else
        {
            Tamsa.LogWarning("This Path: " + path + " may not be found, therefore return null");
            act(null);
        }
    }
}
