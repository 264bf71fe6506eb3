namespace FuseParty.Game.Content;

/// <summary>
/// The built-in share picture: a 512 x 512 baseline JPEG of the game's own main menu, rendered by the
/// game in its window, kept as Base64 text on one line in the packaged content.
/// </summary>
public static class SharePicture
{
    private static string? _base64;

    public static string Base64 => _base64 ??= ContentLibrary.ReadEmbedded("Share.SharePicture.b64").Trim();
}
