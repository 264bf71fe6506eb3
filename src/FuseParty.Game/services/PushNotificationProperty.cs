using System.Text.Json.Serialization;

namespace FuseParty.Game.Services;

/// <summary>Candidate reminder titles and texts; text i belongs to title i.</summary>
public sealed class PushNotificationProperty
{
    [JsonInclude]
    private string?[]? t = Array.Empty<string?>();

    [JsonInclude]
    private string?[]? b = Array.Empty<string?>();

    [JsonIgnore]
    public string?[] Title { get => t ?? Array.Empty<string?>(); set => t = value; }

    [JsonIgnore]
    public string?[] Body { get => b ?? Array.Empty<string?>(); set => b = value; }
}
