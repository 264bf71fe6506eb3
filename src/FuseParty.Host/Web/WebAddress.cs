namespace FuseParty.Host.Web;

/// <summary>The one test of an outside address before the game fetches, plays or opens it.</summary>
public static class WebAddress
{
    /// <summary>
    /// True for an absolute http or https address; anything else (files, scripts, options) is refused.
    /// An http or https address without a host never gets this far: the parser refuses it itself.
    /// </summary>
    public static bool IsHttp(string? address) =>
        !string.IsNullOrWhiteSpace(address)
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
