namespace FuseParty.Game.Content;

/// <summary>
/// The built-in share picture: a 512 x 512 baseline JPEG of a stage in play, kept as Base64 text on one
/// line in the packaged content. The game drew it itself: a window screenshot of an autoplay run
/// (<c>--autoplay --seed 3 --frames 500 --screenshot</c>), the arena cropped square and scaled by ffmpeg.
/// </summary>
public static class SharePicture
{
    private static string? _base64;

    public static string Base64 => _base64 ??= ContentLibrary.ReadEmbedded("Share.SharePicture.b64").Trim();
}
