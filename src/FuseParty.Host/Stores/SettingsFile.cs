using System.Text.Json;
using FuseParty.Host.Logging;

namespace FuseParty.Host.Stores;

/// <summary>
/// Reads a settings record through its <see cref="SettingsKeys{T}"/>: the packaged settings first, then
/// the user's file over them, key by key. A user file that cannot be used (not JSON, a value of the
/// wrong type) is reported in one warning and ignored as a whole, so the game runs on the packaged
/// values; the file is never written. Warnings name keys, never values: some values are SDK keys.
/// </summary>
public static class SettingsFile
{
    /// <summary>The user's settings file in the data folder.</summary>
    public const string FileName = "settings.json";

    public static T Load<T>(string? packagedJson, string? userFilePath, HostLog log, SettingsKeys<T> keys)
        where T : class
    {
        var settings = keys.Defaults;
        if (packagedJson is not null)
        {
            // A fault in the game's own packaged file is a build fault, not something to play through.
            settings = Apply(keys, settings, packagedJson, out var error, unknown: null)
                ?? throw new InvalidOperationException($"The packaged settings are malformed: {error}");
        }
        if (userFilePath is null || !StoredFile.Exists(userFilePath))
        {
            return settings;
        }
        string text;
        try
        {
            text = StoredFile.ReadText(userFilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotAStoredFileException)
        {
            var why = Directory.Exists(userFilePath) ? "it is a folder, not a file" : IoFailure.Reason(ex);
            log.Warning($"{userFilePath} could not be read ({why}); the game uses its packaged settings and leaves it as it is.");
            return settings;
        }
        var unknown = new List<string>();
        var merged = Apply(keys, settings, text, out var reason, unknown);
        if (merged is null)
        {
            log.Warning($"{userFilePath} is malformed ({reason}); the game uses its packaged settings and leaves the file as it is.");
            return settings;
        }
        if (unknown.Count > 0)
        {
            log.Warning($"{userFilePath} has settings the game does not know, which are ignored: {string.Join(", ", unknown)}.");
        }
        foreach (var check in keys.Checks)
        {
            if (check(merged) is { } warning)
            {
                log.Warning($"{userFilePath}: {warning}");
            }
        }
        return merged;
    }

    private static T? Apply<T>(SettingsKeys<T> keys, T settings, string json, out string error, List<string>? unknown)
        where T : class
    {
        error = "";
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            // The parser's message gives the line and position, not the text around it.
            error = "not valid JSON: " + ex.Message;
            return null;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the file must hold one JSON object of settings";
                return null;
            }
            foreach (var member in document.RootElement.EnumerateObject())
            {
                if (!keys.TryGet(member.Name, out var read))
                {
                    unknown?.Add(member.Name);
                    continue;
                }
                var next = read(settings, member.Value, out error);
                if (next is null)
                {
                    return null;
                }
                settings = next;
            }
        }
        return settings;
    }
}
