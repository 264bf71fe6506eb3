/*
 * Drives HttpWebRequests against a local server and checks how a request ends: with the whole
 * reply and an empty Error, or with an empty Text and an Error that gives the reason. Tests of a
 * short deadline or a small cap build their own client, while tests of the game's limits take the
 * one in a TestHost's scene. Each networked test calls Get, awaits Finished, and only then reads
 * the result. The 20-second wait is longer than the deadlines used here (1, 5 and 15 seconds), so
 * it runs out only if the client fails to end the request itself.
 */
using System.Text;
using FuseParty.Host.Web;
using FuseParty.Tests.Services;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

/// <summary>The engine's HTTP requests: each way a server can fail ends the request with an error that says why.</summary>
// Each request has a second to finish: beside a busy suite an honest reply missed it.
[Collection(RealTimeAlone.Name)]
public sealed class WebRequestTests
{
    [Theory]
    [InlineData("status 500", "HTTP 500")]
    [InlineData("over the size cap", "over the limit")]
    [InlineData("over the size cap, no length given", "over the limit")]
    [InlineData("a body that never ends", "within 1 s")]
    [InlineData("a redirect loop", "redirect")]
    [InlineData("connection dropped", "")]
    public async Task AServerThatFailsEndsTheRequestWithAReason(string behaviour, string reason)
    {
        using var server = new LocalHttpServer(CrossPromotionFetchTests.Misbehave(behaviour));
        // The one-second deadline is the number the "within 1 s" row expects in the message, so
        // the two must change together.
        using var web = new HttpWebRequests(TimeSpan.FromSeconds(1), ServicesFixture.MaxReplyBytes);

        var request = web.Get(server.BaseAddress + "/list");
        await request.Finished.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.True(request.IsDone);
        // The dropped-connection row gives an empty reason, which Contains finds in any text, so
        // this check is what demands an error there.
        Assert.NotEqual("", request.Error);
        Assert.Contains(reason, request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("", request.Text);
    }

    /// <summary>
    /// Starting with http or https is not enough: the last three rows do so and are refused because
    /// they name no host.
    /// </summary>
    [Theory]
    [InlineData("/crosspromotion/serve_ads_video.php?pkg=&plt=1")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/list")]
    [InlineData("")]
    [InlineData("http:/no-host")]
    [InlineData("http:///list")]
    [InlineData("https://")]
    public void AnAddressThatIsNotHttpFailsAtOnceWithoutARequest(string address)
    {
        using var web = new HttpWebRequests();

        var request = web.Get(address);

        // Finished is not awaited, so the refusal must be complete by the time Get returns.
        Assert.True(request.IsDone);
        Assert.Contains("not an http or https address", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AReplyWithinTheCapArrivesWhole()
    {
        // The argument scales with the cap, so the body changes size with it, but the reply must
        // stay within MaxReplyBytes for this test to hold.
        var body = CrossPromotionApps.Reply(ServicesFixture.MaxReplyBytes / 250);
        using var server = LocalHttpServer.Replying(body);
        using var web = new HttpWebRequests(TimeSpan.FromSeconds(5), ServicesFixture.MaxReplyBytes);

        var request = web.Get(server.BaseAddress + "/list");
        await request.Finished.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal("", request.Error);
        Assert.Equal(body, request.Text);
    }

    [Fact]
    public void TheClientTheGameBuildsHasTheDeadlineCapAndRedirectsTheReadmePromises()
    {
        using var t = new TestHost();

        // IsType refuses even a subclass, and returns the typed client whose limits are read
        // below.
        var web = Assert.IsType<HttpWebRequests>(t.Scene.Devices.Web);

        // "a reply must arrive whole within 15 seconds and be at most 1 MiB; redirects are followed up to five times"
        Assert.Equal(TimeSpan.FromSeconds(15), web.Timeout);
        Assert.Equal(1024 * 1024, web.MaxReplyBytes);
        Assert.Equal(5, web.RedirectsFollowed);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public async Task TheGamesClientFollowsFiveRedirectsOnOneServerAndFailsOnASixth(int hops, bool arrives)
    {
        using var server = new LocalHttpServer(Hops);
        using var t = new TestHost();

        var request = t.Scene.Devices.Web.Get(server.BaseAddress + "/hop/" + hops);
        await request.Finished.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(arrives ? "arrived" : "", request.Text);
        if (arrives)
        {
            Assert.Equal("", request.Error);
        }
        else
        {
            Assert.Contains("redirect", request.Error, StringComparison.OrdinalIgnoreCase);
        }
        // From "/hop/5" the server sees 5, 4, 3, 2, 1 and 0, which is 5 + 1 = 6 requests. From
        // "/hop/6" the client follows five redirects down to "/hop/1", is redirected a sixth time
        // and stops, again after 6 requests; a seventh would mean the sixth redirect was followed.
        Assert.Equal(arrives ? hops + 1 : 6, server.Targets.Count);
    }

    /// <summary>
    /// Hosts match whole and without regard to case, and a default port equals the same port
    /// written out. Going from http to https is allowed when the port stays the same (8080 to 8080)
    /// or both are defaults (80 to 443), but not from 80 to 8443. Going from https down to http is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/a", "http://127.0.0.1:8080/b", true)]
    [InlineData("http://promo.example.com/a", "http://PROMO.example.com:80/b", true)]
    [InlineData("http://promo.example.com/a", "https://promo.example.com/b", true)]
    [InlineData("http://127.0.0.1:8080/a", "https://127.0.0.1:8080/b", true)]
    [InlineData("http://127.0.0.1:8080/a", "http://127.0.0.2:8080/b", false)]
    [InlineData("http://127.0.0.1:8080/a", "http://127.0.0.1:9090/b", false)]
    [InlineData("https://promo.example.com/a", "http://promo.example.com/b", false)]
    [InlineData("http://promo.example.com/a", "https://promo.example.com:8443/b", false)]
    [InlineData("http://promo.example.com/a", "http://promo.example.com.evil.test/b", false)]
    public void ARedirectIsFollowedOnlyOnTheServerFirstAsked(string origin, string next, bool followed) =>
        Assert.Equal(followed, HttpWebRequests.OnTheSameServer(new Uri(origin), new Uri(next)));

    [Theory]
    [InlineData(1024 * 1024, true)]
    [InlineData((1024 * 1024) + 1, false)]
    public async Task TheGamesClientTakesAReplyOfOneMebibyteAndNotAByteMore(int length, bool arrives)
    {
        // An 'x' takes one byte in UTF-8, so the length in characters is also the size in bytes
        // that the cap is measured against.
        var body = new string('x', length);
        using var server = LocalHttpServer.Replying(body, "text/plain");
        using var t = new TestHost();

        var request = t.Scene.Devices.Web.Get(server.BaseAddress + "/list");
        await request.Finished.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(arrives, request.Error == "");
        // A refused reply leaves no text at all, not its first mebibyte.
        Assert.Equal(arrives ? length : 0, request.Text.Length);
    }

    /// <summary>"/hop/N" sends the client on to "/hop/N-1" on the same server; "/hop/0" answers.</summary>
    private static Task Hops(string target, System.Net.Sockets.NetworkStream stream, CancellationToken token)
    {
        // For "/hop/5" this gives 5, and the reply then points to "/hop/4". A target of another
        // form throws here, so the handler serves only addresses built by this test.
        var left = int.Parse(target["/hop/".Length..], System.Globalization.CultureInfo.InvariantCulture);
        // The Location has no host, so it resolves to the server already asked and the same-server
        // rule does not interfere with the count. The header text must bring its own line end.
        return left > 0
            ? LocalHttpServer.Send(stream, 302, Array.Empty<byte>(), "text/plain", token, $"Location: /hop/{left - 1}\r\n")
            : LocalHttpServer.Send(stream, 200, Encoding.UTF8.GetBytes("arrived"), "text/plain", token);
    }
}
