using FuseParty.Host.Diagnostics;
using FuseParty.Host.Scene;

namespace FuseParty.Game.Services;

/// <summary>
/// Base of a component of which one instance per type is wanted: <see cref="Instance"/> finds it in the
/// scene or makes it on demand, and returns nothing once an instance has been destroyed (the app is quitting).
/// </summary>
public abstract class SingletonComponent<T> : Component where T : SingletonComponent<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    public static T? Instance
    {
        get
        {
            GlobalReads.Note();
            if (applicationIsQuitting)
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
                if (_instance is null || _instance.IsDestroyed)
                {
                    _instance = scene.FindFirst<T>();
                    if (scene.CountOf<T>() >= 2)
                    {
                        _instance!.SceneObject.SurvivesSceneLoad = true;
                        return _instance;
                    }
                    if (_instance is null)
                    {
                        var holder = new SceneObject("(singleton) " + typeof(T).Name) { SurvivesSceneLoad = true };
                        _instance = holder.AddComponent<T>();
                        scene.Add(holder);
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>Forgets the instance and the quitting mark; a new scene (a test, a restart) starts clean.</summary>
    internal static void ResetForNewScene()
    {
        _instance = null;
        applicationIsQuitting = false;
    }

    protected override void OnDestroyed() => applicationIsQuitting = true;
}
