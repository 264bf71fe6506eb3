using FuseParty.Host.Diagnostics;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Services;

/// <summary>
/// Base of a component of which one instance per type is wanted: <see cref="Instance"/> finds it in the
/// scene or makes it on demand, and returns nothing once an instance has been destroyed (the app is quitting).
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    private static readonly Door<T?> _instance = new();
    private static readonly object _lock = new();
    private static readonly Door<bool> applicationIsQuitting = new();

    public static T? Instance
    {
        get
        {
            GlobalReads.Note();
            if (applicationIsQuitting.Value)
            {
                return null;
            }
            lock (_lock)
            {
                var scene = Scene.Main;
                if (scene is null)
                {
                    return null;
                }
                var found = _instance.Value;
                if (found is null || found.IsDestroyed)
                {
                    found = _instance.Value = scene.FindFirst<T>();
                    if (scene.CountOf<T>() >= 2)
                    {
                        found!.SceneObject.SurvivesSceneLoad = true;
                        return found;
                    }
                    if (found is null)
                    {
                        var holder = new SceneObject("(singleton) " + typeof(T).Name) { SurvivesSceneLoad = true };
                        found = _instance.Value = holder.AddComponent<T>();
                        scene.Add(holder);
                    }
                }
                return found;
            }
        }
    }

    /// <summary>Forgets the instance and the quitting mark; a new scene (a test, a restart) starts clean.</summary>
    internal static void ResetForNewScene()
    {
        _instance.Value = null;
        applicationIsQuitting.Value = false;
    }

    protected override void OnDestroyed() => applicationIsQuitting.Value = true;
}
