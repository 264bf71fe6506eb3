using System.Text.Json;

namespace FuseParty.Host.Stores;

/// <summary>
/// The keys a settings file may hold, and how each value is checked and put into a settings record
/// <typeparamref name="T"/> (an immutable record: every key gives a new one). The game declares its keys
/// once, at start-up; <see cref="SettingsFile"/> reads a file through them. Errors name a key and what it
/// must be, never the value given.
/// </summary>
public sealed class SettingsKeys<T>
    where T : class
{
    /// <summary>Puts one value into the settings, or says in <paramref name="error"/> why it cannot be used.</summary>
    public delegate T? ReadValue(T settings, JsonElement value, out string error);

    private readonly Dictionary<string, ReadValue> _keys = new(StringComparer.Ordinal);
    private readonly List<Func<T, string?>> _checks = new();

    /// <param name="defaults">The settings before any file is read.</param>
    public SettingsKeys(T defaults)
    {
        Defaults = defaults;
    }

    public T Defaults { get; }

    /// <summary>The warnings to give about the settings once a user's file applied, in the order added.</summary>
    public IReadOnlyList<Func<T, string?>> Checks => _checks;

    public bool TryGet(string key, out ReadValue read) => _keys.TryGetValue(key, out read!);

    public SettingsKeys<T> Key(string key, ReadValue read)
    {
        _keys.Add(key, read);
        return this;
    }

    /// <summary>A key whose value is a JSON string.</summary>
    public SettingsKeys<T> Text(string key, Func<T, string, T> set) => Key(key, (T s, JsonElement v, out string error) =>
    {
        error = v.ValueKind == JsonValueKind.String ? "" : $"\"{key}\" must be a string";
        return error.Length == 0 ? set(s, v.GetString()!) : null;
    });

    /// <summary>A key whose value is true or false.</summary>
    public SettingsKeys<T> Flag(string key, Func<T, bool, T> set) => Key(key, (T s, JsonElement v, out string error) =>
    {
        error = v.ValueKind is JsonValueKind.True or JsonValueKind.False ? "" : $"\"{key}\" must be true or false";
        return error.Length == 0 ? set(s, v.GetBoolean()) : null;
    });

    /// <summary>A key whose value is a number from <paramref name="min"/> to <paramref name="max"/>, of the given unit.</summary>
    public SettingsKeys<T> Number(string key, string unit, double min, double max, Func<T, double, T> set) => Key(key, (T s, JsonElement v, out string error) =>
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var number) || number < min || number > max)
        {
            error = $"\"{key}\" must be a number of {unit} from {min} to {max}";
            return null;
        }
        error = "";
        return set(s, number);
    });

    /// <summary>
    /// A setting that reads well but can never work: the check gives the warning's text (naming keys,
    /// not values) or null. It runs on the merged settings after a user's file applied.
    /// </summary>
    public SettingsKeys<T> Check(Func<T, string?> warning)
    {
        _checks.Add(warning);
        return this;
    }
}
