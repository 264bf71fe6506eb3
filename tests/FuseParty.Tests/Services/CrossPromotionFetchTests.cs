/*
 * Fetches the app list over real sockets and checks what a good or a bad reply does to the list,
 * the isLoaded flag, the stored copy and the log. The usual path is to start a LocalHttpServer,
 * run the fixture to the menu, point it at the server with UseServer, then call LoadCPVideo and
 * wait in FinishFetches. Setting the server after the run keeps the menu's own fetches away from
 * it. Misbehave turns a named behaviour into a server handler for the theories, whose common rule
 * is that a failed fetch leaves list, flag and stored copy as they were.
 */
using System.Text;
using FuseParty.Game.Services;
using FuseParty.Host.Logging;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Services;

/// <summary>The cross-promotion fetch against a real HTTP server on 127.0.0.1, well behaved and not.</summary>
// Each request has a second to finish: beside a busy suite an honest reply missed it.
[Collection(RealTimeAlone.Name)]
public sealed class CrossPromotionFetchTests
{
    /// <summary>
    /// Starts with a slash, so the server's base address has to come without one at its end.
    /// </summary>
    private const string Endpoint = "/crosspromotion/serve_ads_video.php";

    [Fact]
    public void TheRequestIsTheEndpointThenThePackageAsSetThenThePlatform()
    {
        using var server = LocalHttpServer.Replying("[]");
        using var f = new ServicesFixture();
        f.RunToMenu();
        // The name has dots, an underscore and a hyphen, all of which must reach the server
        // unchanged.
        f.UseServer(server.BaseAddress, "com.orvel.fuse_party-2");

        f.Sdk.LoadCPVideo();
        f.FinishFetches();

        // The last address is the one to check, as the run to the menu has recorded others before
        // it. The server's own record, checked next, holds only path and query, and shows that
        // exactly one request arrived.
        Assert.Equal(server.BaseAddress + Endpoint + "?pkg=com.orvel.fuse_party-2&plt=1", f.Web.Addresses[^1]);
        Assert.Equal(new[] { Endpoint + "?pkg=com.orvel.fuse_party-2&plt=1" }, server.Targets);
    }

    /// <summary>
    /// Without a server the address is just the path and query. It is still recorded in Addresses,
    /// but nothing is sent, so the list stays empty and no stored copy is written.
    /// </summary>
    [Fact]
    public void NoServerSetSendsNothingAndChangesNothing()
    {
        using var f = new ServicesFixture();
        f.RunToMenu();

        // The packaged package name goes with it; without a server the bare path is never sent.
        Assert.Equal(Endpoint + "?pkg=com.fuseparty.game&plt=1", f.Web.Addresses[0]);
        Assert.False(f.Sdk.isLoaded);
        Assert.Empty(f.Sdk.cpApps!.Apps);
        Assert.False(f.Scene.Preferences.HasKey(SDKController.CP_VIDEO_KEY));
    }

    [Fact]
    public void ASuccessfulFetchReplacesTheListAndStoresItWrapped()
    {
        // Kept in a variable because the stored copy is compared with it character for character:
        // it must hold the reply's own text inside the wrapper.
        var reply = CrossPromotionApps.Reply(3);
        using var server = LocalHttpServer.Replying(reply);
        using var f = new ServicesFixture();
        f.RunToMenu();
        f.UseServer(server.BaseAddress);

        f.Sdk.LoadCPVideo();
        f.FinishFetches();

        Assert.True(f.Sdk.isLoaded);
        Assert.Equal(new[] { "Game 0", "Game 1", "Game 2" }, f.Sdk.cpApps!.Apps.Select(a => a.AppTitle));
        Assert.Equal("https://example.com/game1", f.Sdk.cpApps.Apps[1].AppURL);
        Assert.Equal("https://example.com/game1.mp4", f.Sdk.cpApps.Apps[1].VideoURL);
        Assert.Equal(1, f.Sdk.cpApps.Apps[1].AppPlatform);
        Assert.Equal("{\"apps\":" + reply + "}", f.Scene.Preferences.GetString(SDKController.CP_VIDEO_KEY));
    }

    /// <summary>
    /// A missing text reads as an empty string, not null, and a missing number as 0, so one
    /// incomplete record does not spoil the list.
    /// </summary>
    [Fact]
    public void MissingKeysReadAsEmptyAndUnknownKeysAreIgnored()
    {
        using var server = LocalHttpServer.Replying("[{\"Title\":\"Only a title\",\"Rating\":5}]");
        using var f = new ServicesFixture();
        f.RunToMenu();
        f.UseServer(server.BaseAddress);

        f.Sdk.LoadCPVideo();
        f.FinishFetches();

        var app = Assert.Single(f.Sdk.cpApps!.Apps);
        Assert.Equal("Only a title", app.AppTitle);
        Assert.Equal("", app.AppURL);
        Assert.Equal("", app.AppPackage);
        Assert.Equal(0, app.AppPlatform);
    }

    /// <summary>
    /// Every name needs its own case in Misbehave. One that matches none sends nothing at all and
    /// so behaves like "connection dropped".
    /// </summary>
    public static TheoryData<string> BadServers => new()
    {
        "status 500",
        "not JSON",
        "an object, not an array",
        "null",
        "a JSON array with trailing text",
        "an array and a second list that paste into the wrapper",
        "over the size cap",
        "over the size cap, no length given",
        "a body that never ends",
        "a redirect loop",
        "connection dropped",
    };

    [Theory]
    [MemberData(nameof(BadServers))]
    public void AFailedOrMalformedFetchChangesNothingAndLogsNothing(string behaviour)
    {
        using var server = new LocalHttpServer(Misbehave(behaviour));
        // Two stored records, while the small bad replies carry one at most, so a list wrongly
        // taken over would also show in the count.
        var stored = "{\"apps\":" + CrossPromotionApps.Reply(2) + "}";
        using var f = new ServicesFixture(storedCpVideo: stored);
        f.RunToMenu();
        var before = f.Sdk.cpApps;
        var linesBefore = f.Log.Lines.Count;
        f.UseServer(server.BaseAddress);

        f.Sdk.LoadCPVideo();
        f.FinishFetches();

        // Guards against an empty success: the rest would also hold if no request had been made.
        Assert.NotEmpty(server.Targets);
        Assert.Same(before, f.Sdk.cpApps);
        Assert.Equal(2, f.Sdk.cpApps!.Apps.Length);
        Assert.False(f.Sdk.isLoaded);
        Assert.Equal(stored, f.Scene.Preferences.GetString(SDKController.CP_VIDEO_KEY));
        // Info lines are let through here; the tests with the development switch below check
        // those.
        Assert.DoesNotContain(f.Log.Lines.Skip(linesBefore), l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void ARedirectToTheListIsFollowed()
    {
        var reply = CrossPromotionApps.Reply(1);
        // Answers by path: the endpoint sends the client on to /moved, and any other path gets the
        // list. The new address is relative, so it stays on the same host.
        using var server = new LocalHttpServer((target, stream, token) => target.StartsWith(Endpoint, StringComparison.Ordinal)
            ? LocalHttpServer.Send(stream, 302, Array.Empty<byte>(), "text/plain", token, "Location: /moved\r\n")
            : LocalHttpServer.Send(stream, 200, Encoding.UTF8.GetBytes(reply), "application/json", token));
        using var f = new ServicesFixture();
        f.RunToMenu();
        f.UseServer(server.BaseAddress);

        f.Sdk.LoadCPVideo();
        f.FinishFetches();

        Assert.True(f.Sdk.isLoaded);
        Assert.Equal("Game 0", Assert.Single(f.Sdk.cpApps!.Apps).AppTitle);
    }

    [Fact]
    public void AByteOrderMarkBeforeAValidListIsAccepted()
    {
        var reply = CrossPromotionApps.Reply(2);
        // The three bytes are the UTF-8 byte order mark. It has to be gone from the stored copy
        // too, as the last assertion compares that with the plain reply.
        using var server = new LocalHttpServer((_, stream, token) =>
            LocalHttpServer.Send(stream, 200, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(reply)], "application/json", token));
        using var f = new ServicesFixture();
        f.RunToMenu();
        f.UseServer(server.BaseAddress);

        f.Sdk.LoadCPVideo();
        f.FinishFetches();

        Assert.True(f.Sdk.isLoaded);
        Assert.Equal(2, f.Sdk.cpApps!.Apps.Length);
        Assert.Equal("{\"apps\":" + reply + "}", f.Scene.Preferences.GetString(SDKController.CP_VIDEO_KEY));
    }

    [Fact]
    public void ARedirectToAnotherHostIsRefusedWithOneWarningAndNeverReachesIt()
    {
        using var elsewhere = LocalHttpServer.Replying(CrossPromotionApps.Reply(1), loopback: "127.0.0.2");
        using var server = new LocalHttpServer((_, stream, token) =>
            LocalHttpServer.Send(stream, 302, Array.Empty<byte>(), "text/plain", token, $"Location: {elsewhere.BaseAddress}/list\r\n"));
        using var f = new ServicesFixture();
        f.RunToMenu();
        var linesBefore = f.Log.Lines.Count;
        f.UseServer(server.BaseAddress);

        f.Sdk.LoadCPVideo();
        f.FinishFetches();

        // Counts connections, not requests: the refusal has to come before the other host is even
        // contacted.
        Assert.Equal(0, elsewhere.Connections);
        Assert.False(f.Sdk.isLoaded);
        var warning = Assert.Single(f.Log.Lines.Skip(linesBefore), l => l.Level == LogLevel.Warning);
        Assert.Contains(elsewhere.BaseAddress + "/list", warning.Message, StringComparison.Ordinal);
        Assert.Contains("refused", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A smaller set for the two tests of the log, run once with development on and once with it
    /// off.
    /// </summary>
    public static TheoryData<string> FailedFetches => new()
    {
        "status 500",
        "not JSON",
        "an array and a second list that paste into the wrapper",
        "a redirect loop",
        "connection dropped",
    };

    [Theory]
    [MemberData(nameof(FailedFetches))]
    public void WithDevEachFailedFetchWritesOneLineOfWhatFailedButNotWhatWasSent(string behaviour)
    {
        using var server = new LocalHttpServer(Misbehave(behaviour));
        using var f = new ServicesFixture(development: true);
        f.RunToMenu();
        var linesBefore = f.Log.Lines.Count;
        f.UseServer(server.BaseAddress);

        f.Sdk.LoadCPVideo();
        f.FinishFetches();

        // Counted from after the run to the menu, so the lines of earlier fetches don't add to the
        // one expected.
        var line = Assert.Single(f.Log.Lines.Skip(linesBefore), l => l.Message.StartsWith("Cross-promotion: the fetch failed", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, line.Level);
        // This text is in the "not JSON" page, and "Game 0" is in the list sent with the status
        // 500 and in the pasted one. Neither may be quoted in the log line.
        Assert.DoesNotContain("Service unavailable", line.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("Game 0", line.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(FailedFetches))]
    public void InNormalPlayAFailedFetchWritesNothing(string behaviour)
    {
        using var server = new LocalHttpServer(Misbehave(behaviour));
        using var f = new ServicesFixture(development: false);
        f.RunToMenu();
        var linesBefore = f.Log.Lines.Count;
        f.UseServer(server.BaseAddress);

        f.Sdk.LoadCPVideo();
        f.FinishFetches();

        Assert.NotEmpty(server.Targets);
        // Stricter than the test of malformed fetches above: here not even an Info line may be
        // written.
        Assert.Empty(f.Log.Lines.Skip(linesBefore));
    }

    [Fact]
    public void WithDevAFetchWithoutAServerSaysSoOnce()
    {
        using var f = new ServicesFixture(development: true);
        f.RunToMenu();
        var linesBefore = f.Log.Lines.Count;

        // No server is set, so the address is a bare path and the fetch ends without a request.
        // The one line has to give that as the reason.
        f.Sdk.LoadCPVideo();
        f.FinishFetches();

        var line = Assert.Single(f.Log.Lines.Skip(linesBefore));
        Assert.Contains("not an http or https address", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ANullRecordInTheReplyIsLeftOut()
    {
        using var server = LocalHttpServer.Replying("[null," + CrossPromotionApps.Record(4) + "]");
        using var f = new ServicesFixture();
        f.RunToMenu();
        f.UseServer(server.BaseAddress);
        f.Sdk.LoadCPVideo();
        f.FinishFetches();

        // Shown directly, without going through the menu. With the null left out only Game 4 can
        // be drawn; had it been kept, the draw could have landed on it.
        f.Sdk.ShowCPVideo();

        Assert.Equal("Game 4", Assert.Single(f.Sdk.cpApps!.Apps).AppTitle);
        Assert.Equal("Game 4", f.Panel.gameTitle!.Text);
    }

    /// <summary>
    /// Builds the handler that LocalHttpServer runs for a request. The target is the path and query
    /// asked for, and the token ends a reply that is still waiting.
    /// </summary>
    internal static Func<string, System.Net.Sockets.NetworkStream, CancellationToken, Task> Misbehave(string behaviour) =>
        async (target, stream, token) =>
        {
            // A valid list, so that under the status 500 only the status can be the reason to
            // refuse it.
            var json = Encoding.UTF8.GetBytes(CrossPromotionApps.Reply(1));
            switch (behaviour)
            {
                case "status 500":
                    await LocalHttpServer.Send(stream, 500, json, "application/json", token);
                    break;
                case "not JSON":
                    await LocalHttpServer.Send(stream, 200, Encoding.UTF8.GetBytes("<html>Service unavailable</html>"), "text/html", token);
                    break;
                // Valid JSON in the shape of the stored copy. The server's reply has to be the
                // bare array, so this is refused although it looks familiar.
                case "an object, not an array":
                    await LocalHttpServer.Send(stream, 200, Encoding.UTF8.GetBytes("{\"apps\":[]}"), "application/json", token);
                    break;
                case "null":
                    await LocalHttpServer.Send(stream, 200, Encoding.UTF8.GetBytes("null"), "application/json", token);
                    break;
                // Refused only if the reply is checked by itself. Pasted into the wrapper it
                // becomes {"apps":[], "apps": [...]}, which is well-formed and could be read as a
                // list of one.
                case "an array and a second list that paste into the wrapper":
                    await LocalHttpServer.Send(stream, 200, Encoding.UTF8.GetBytes("[], \"apps\": " + CrossPromotionApps.Reply(1)), "application/json", token);
                    break;
                // Wrapped, this becomes {"apps":[]}, "more": {}. A reader that stops after the
                // first complete object would take it for an empty list.
                case "a JSON array with trailing text":
                    await LocalHttpServer.Send(stream, 200, Encoding.UTF8.GetBytes("[]}, \"more\": {"), "application/json", token);
                    break;
                // HugeReply makes MaxReplyBytes / 100 records, so it passes the cap as long as a
                // record takes more than 100 bytes.
                case "over the size cap":
                    await LocalHttpServer.Send(stream, 200, Encoding.UTF8.GetBytes(HugeReply()), "application/json", token);
                    break;
                // The headers are written by hand to leave out Content-Length. The client can't
                // refuse by the announced size and has to count the bytes as it reads.
                case "over the size cap, no length given":
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n"), token);
                    await stream.WriteAsync(Encoding.UTF8.GetBytes(HugeReply()), token);
                    break;
                // Promises 1000 bytes, sends one and then waits until the token is cancelled. Only
                // a time limit on the client's side can end this fetch.
                case "a body that never ends":
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 1000\r\n\r\n["), token);
                    await Task.Delay(Timeout.Infinite, token);
                    break;
                // Sends the client back to the very address it asked for. The host stays the same,
                // so the refusal of other hosts doesn't apply and only a limit on redirects ends
                // it.
                case "a redirect loop":
                    await LocalHttpServer.Send(stream, 302, Array.Empty<byte>(), "text/plain", token, $"Location: {target}\r\n");
                    break;
                // Returns without writing a byte, so the client doesn't even get a status line.
                case "connection dropped":
                    break;
            }
        };

    /// <summary>A valid list, well over the cap, so only the size can refuse it.</summary>
    private static string HugeReply() => CrossPromotionApps.Reply(ServicesFixture.MaxReplyBytes / 100);
}
