namespace FuseParty.Host.Devices;

/// <summary>
/// The desktop's bridge to device plug-in classes: a registry of stand-ins by class name, in place of
/// the phone's bridge to Android classes.
/// </summary>
public sealed class NativeClassRegistry
{
    private readonly Dictionary<string, INativeClass> _classes = new(StringComparer.Ordinal);

    public void Register(INativeClass stand) => _classes[stand.Name] = stand;

    /// <summary>The class of that name, or null when this desktop has no stand-in for it.</summary>
    public INativeClass? Find(string className) => _classes.GetValueOrDefault(className);
}
