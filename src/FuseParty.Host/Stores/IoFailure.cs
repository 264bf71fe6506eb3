using System.Text.Json;

namespace FuseParty.Host.Stores;

/// <summary>The reason of a failed file operation in words that fit inside a sentence of our own.</summary>
public static class IoFailure
{
    /// <summary>The runtime's message without its closing full stop, as it goes in brackets.</summary>
    public static string Reason(Exception ex) => ex.Message.TrimEnd().TrimEnd('.');

    /// <summary>Where JSON of the wrong content or shape first went wrong, without the reader's type names.</summary>
    public static string Reason(JsonException ex) => ex.Path is { Length: > 0 } path
        ? $"it is damaged or not in the game's form, first at {path}, line {(ex.LineNumber ?? 0) + 1}"
        : $"it is damaged or not in the game's form ({Reason((Exception)ex)})";
}
