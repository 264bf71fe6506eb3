using System.Text.Json;

namespace FuseParty.Host.Stores;

/// <summary>
/// JSON that maps object members to record fields by exact name and skips members it has no field for.
/// </summary>
public static class JsonMapper
{
    public static JsonSerializerOptions Options { get; } = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
    };

    public static JsonSerializerOptions IndentedOptions { get; } = new(Options) { WriteIndented = true };

    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    public static string ToJson<T>(T value, bool prettyPrint = false) =>
        JsonSerializer.Serialize(value, prettyPrint ? IndentedOptions : Options);
}
