using FuseParty.Host.Web;
using FuseParty.Tests.Services;

namespace FuseParty.Tests.Engine;

/// <summary>The engine's HTTP requests: each way a server can fail ends the request with an error that says why.</summary>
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
        using var web = new HttpWebRequests(TimeSpan.FromSeconds(1), ServicesFixture.MaxReplyBytes);

        var request = web.Get(server.BaseAddress + "/list");
        await request.Finished.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.True(request.IsDone);
        Assert.NotEqual("", request.Error);
        Assert.Contains(reason, request.Error, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("", request.Text);
    }

    [Theory]
    [InlineData("/crosspromotion/serve_ads_video.php?pkg=&plt=1")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/list")]
    [InlineData("")]
    public void AnAddressThatIsNotHttpFailsAtOnceWithoutARequest(string address)
    {
        using var web = new HttpWebRequests();

        var request = web.Get(address);

        Assert.True(request.IsDone);
        Assert.Contains("not an http or https address", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AReplyWithinTheCapArrivesWhole()
    {
        var body = CrossPromotionApps.Reply(ServicesFixture.MaxReplyBytes / 250);
        using var server = LocalHttpServer.Replying(body);
        using var web = new HttpWebRequests(TimeSpan.FromSeconds(5), ServicesFixture.MaxReplyBytes);

        var request = web.Get(server.BaseAddress + "/list");
        await request.Finished.WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal("", request.Error);
        Assert.Equal(body, request.Text);
    }
}
