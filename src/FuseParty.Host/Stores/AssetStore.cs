/*
 * Registration files a builder under its path, and the typed loaders all go through Load, which
 * checks the kind before it builds or reuses the value. A path holds one entry whatever its kind,
 * so a material and a text cannot share one. Callers of the same path get the same instance.
 */
using FuseParty.Host.Audio;
using FuseParty.Host.Rendering;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Stores;

/// <summary>
/// The read-only store of packaged assets, looked up by a path without extension and by kind.
/// Assets are registered as builders and made on first lookup, then kept; an asset of another
/// kind at a path counts as absent.
/// </summary>
public sealed class AssetStore
{
    /// <summary>
    /// Ordinal keys are case-sensitive: "a/B" and "a/b" are two entries.
    /// </summary>
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    public void Register(string path, AssetKind kind, Func<object> build)
    {
        if (!_entries.TryAdd(path, new Entry(kind, build)))
        {
            throw new InvalidOperationException($"Asset path registered twice: {path}");
        }
    }

    public void RegisterTemplate(string path, Func<SceneObject> build) => Register(path, AssetKind.ObjectTemplate, build);
    public void RegisterMaterial(string path, Func<Material> build) => Register(path, AssetKind.Material, build);
    public void RegisterAudio(string path, Func<AudioClip> build) => Register(path, AssetKind.AudioClip, build);
    /// <summary>
    /// Wrapped because LoadText casts to TextAsset, not string.
    /// </summary>
    public void RegisterText(string path, Func<string> build) => Register(path, AssetKind.Text, () => new TextAsset(build()));

    public object? Load(string path, AssetKind kind)
    {
        if (!_entries.TryGetValue(path, out var entry) || entry.Kind != kind)
        {
            return null;
        }
        // If the builder throws, Value stays null and the next lookup runs it again.
        return entry.Value ??= entry.Build();
    }

    /// <summary>
    /// An entry added through Register directly must build the type its kind implies, or this cast
    /// throws.
    /// </summary>
    public SceneObject? LoadTemplate(string path) => (SceneObject?)Load(path, AssetKind.ObjectTemplate);
    public AudioClip? LoadAudio(string path) => (AudioClip?)Load(path, AssetKind.AudioClip);
    public Material? LoadMaterial(string path) => (Material?)Load(path, AssetKind.Material);
    public TextAsset? LoadText(string path) => (TextAsset?)Load(path, AssetKind.Text);

    /// <summary>
    /// Runs lazily, so registering a path during the enumeration makes its next step throw.
    /// </summary>
    public IEnumerable<string> Paths(AssetKind kind)
    {
        foreach (var pair in _entries)
        {
            if (pair.Value.Kind == kind)
            {
                yield return pair.Key;
            }
        }
    }

    private sealed class Entry(AssetKind kind, Func<object> build)
    {
        public AssetKind Kind { get; } = kind;
        public Func<object> Build { get; } = build;
        public object? Value { get; set; }
    }
}
