namespace FuseParty.Host.Web;

/// <summary>The one test of an outside address before the game fetches, plays or opens it.</summary>
public static class WebAddress
{
    /// <summary>True for an absolute http or https address with a host; anything else (files, scripts, options) is refused.</summary>
    public static bool IsHttp(string? address) =>
        !string.IsNullOrWhiteSpace(address)
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;
}
