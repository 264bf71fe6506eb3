namespace FuseParty.Host.Web;

/// <summary>The platform's web requests.</summary>
public interface IWebRequests
{
    /// <summary>Starts a plain GET of <paramref name="url"/>; it never throws, a bad address fails the request.</summary>
    WebRequest Get(string url);
}
