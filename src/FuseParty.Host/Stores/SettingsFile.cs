using System.Text.Json;
using FuseParty.Host.Logging;
using FuseParty.Host.Web;

namespace FuseParty.Host.Stores;

/// <summary>
/// Reads <see cref="GameSettings"/>: the packaged settings first, then the user's file over them, key
/// by key. A user file that cannot be used (not JSON, a value of the wrong type) is reported in one
/// warning and ignored as a whole, so the game runs on the packaged values; the file is never written.
/// Warnings name keys, never values: some values are SDK keys.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>The asset path of the game's packaged settings.</summary>
    public const string PackagedAssetPath = "Settings/Default";

    /// <summary>Seconds an advertisement may take to load at most; a longer setting is refused.</summary>
    public const double MaxAdLoadSeconds = 60;

    public static GameSettings Load(string? packagedJson, string? userFilePath, HostLog log)
    {
        var settings = new GameSettings();
        if (packagedJson is not null)
        {
            // A fault in the game's own packaged file is a build fault, not something to play through.
            settings = Apply(settings, packagedJson, out var error, unknown: null)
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
        var merged = Apply(settings, text, out var reason, unknown);
        if (merged is null)
        {
            log.Warning($"{userFilePath} is malformed ({reason}); the game uses its packaged settings and leaves the file as it is.");
            return settings;
        }
        if (unknown.Count > 0)
        {
            log.Warning($"{userFilePath} has settings the game does not know, which are ignored: {string.Join(", ", unknown)}.");
        }
        if (merged.crossPromotionServer.Length > 0 && !WebAddress.IsHttp(merged.crossPromotionServer))
        {
            // Every fetch would fail in silence, as a failed fetch is meant to; a setting that can
            // never work is said once, by its key (the address stays out of the log like every value).
            log.Warning($"{userFilePath}: \"crossPromotionServer\" is not an http or https address (such as http://127.0.0.1:8080), so no cross-promotion list can be fetched.");
        }
        return merged;
    }

    private static GameSettings? Apply(GameSettings settings, string json, out string error, List<string>? unknown)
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
                var next = ApplyOne(settings, member, out error, out var known);
                if (!known)
                {
                    unknown?.Add(member.Name);
                    continue;
                }
                if (next is null)
                {
                    return null;
                }
                settings = next;
            }
        }
        return settings;
    }

    private static GameSettings? ApplyOne(GameSettings s, JsonProperty member, out string error, out bool known)
    {
        error = "";
        known = true;
        var v = member.Value;
        switch (member.Name)
        {
            case "adLoadSeconds":
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var seconds) || seconds < 0 || seconds > MaxAdLoadSeconds)
                {
                    error = $"\"adLoadSeconds\" must be a number of seconds from 0 to {MaxAdLoadSeconds}";
                    return null;
                }
                return s with { adLoadSeconds = seconds };
            case "adLoadFails":
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    error = "\"adLoadFails\" must be true or false";
                    return null;
                }
                return s with { adLoadFails = v.GetBoolean() };
        }
        if (!IsTextKey(member.Name))
        {
            known = false;
            return s;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            error = $"\"{member.Name}\" must be a string";
            return null;
        }
        var text = v.GetString()!;
        return member.Name switch
        {
            "APP_ID_ANDROID" => s with { APP_ID_ANDROID = text },
            "BANNER_ANDROID" => s with { BANNER_ANDROID = text },
            "INTERSTITIAL_ANDROID" => s with { INTERSTITIAL_ANDROID = text },
            "REWARDED_VIDEO_ANDROID" => s with { REWARDED_VIDEO_ANDROID = text },
            "APP_ID_IOS" => s with { APP_ID_IOS = text },
            "BANNER_IOS" => s with { BANNER_IOS = text },
            "INTERSTITIAL_IOS" => s with { INTERSTITIAL_IOS = text },
            "REWARDED_VIDEO_IOS" => s with { REWARDED_VIDEO_IOS = text },
            "ATTRIBUTION_SDK_KEY" => s with { ATTRIBUTION_SDK_KEY = text },
            "ATTRIBUTION_PACKAGE_ANDROID" => s with { ATTRIBUTION_PACKAGE_ANDROID = text },
            "ATTRIBUTION_ID_IOS" => s with { ATTRIBUTION_ID_IOS = text },
            "packageApp" => s with { packageApp = text },
            _ => s with { crossPromotionServer = text },
        };
    }

    private static bool IsTextKey(string name) => name is "APP_ID_ANDROID" or "BANNER_ANDROID" or "INTERSTITIAL_ANDROID"
        or "REWARDED_VIDEO_ANDROID" or "APP_ID_IOS" or "BANNER_IOS" or "INTERSTITIAL_IOS" or "REWARDED_VIDEO_IOS"
        or "ATTRIBUTION_SDK_KEY" or "ATTRIBUTION_PACKAGE_ANDROID" or "ATTRIBUTION_ID_IOS" or "packageApp" or "crossPromotionServer";
}
