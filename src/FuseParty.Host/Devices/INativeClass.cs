namespace FuseParty.Host.Devices;

/// <summary>A device plug-in class the game calls static methods of by name, with string arguments.</summary>
public interface INativeClass
{
    string Name { get; }

    /// <summary>Calls a static method; false when the class has no such method or the call failed.</summary>
    bool CallStatic(string method, params string[] args);
}
