using System.Text.Json.Serialization;

namespace FuseParty.Game.Services;

/// <summary>One promoted game of the cross-promotion list, read from and written to JSON under its fields' own names.</summary>
public sealed class B_App
{
    /// <summary>
    /// JsonInclude is what makes the serializer use a private field; renaming the field changes its
    /// JSON key.
    /// </summary>
    [JsonInclude]
    private int Platform;

    [JsonInclude]
    private string? Package = "";

    [JsonInclude]
    private string? Title = "";

    [JsonInclude]
    private string? Description = "";

    [JsonInclude]
    private string? URL = "";

    /// <summary>
    /// Has no guarding property, so it can be null; ShowCPVideo substitutes an empty text.
    /// </summary>
    public string? VideoURL = "";

    [JsonIgnore]
    public int AppPlatform { get => Platform; set => Platform = value; }

    [JsonIgnore]
    public string AppPackage { get => Package ?? ""; set => Package = value; }

    [JsonIgnore]
    public string AppTitle { get => Title ?? ""; set => Title = value; }

    [JsonIgnore]
    public string AppDescription { get => Description ?? ""; set => Description = value; }

    [JsonIgnore]
    public string AppURL { get => URL ?? ""; set => URL = value; }
}
