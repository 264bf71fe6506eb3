/*
 * Checks that house advertisements show a button when there is a game to promote, and that
 * pressing it opens that game's address. A test seeds a preference file with a cross-promotion
 * list, starts a ScreenFixture on the same folder, brings up the banner or an interstitial, then
 * reads the texts that ServiceOverlay draws. Presses go through the host's injected input, and a
 * frame must be stepped afterwards for them to take effect. Opened addresses are collected in the
 * fixture's app rather than followed, so the assertions compare that list.
 */
using System.Numerics;
using FuseParty.Host.Ads;
using FuseParty.Host.Input;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;
using FuseParty.Host.Ui;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Services;

/// <summary>The house advertisements' buttons do what they say: they open a promoted game, or there is none.</summary>
public sealed class HousePromotionTests : IDisposable
{
    private const string Button = "GET THE GAME";

    /// <summary>
    /// The random suffix keeps tests that run side by side from reading each other's stored list.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-promo-" + Guid.NewGuid().ToString("N"));

    public HousePromotionTests() => Directory.CreateDirectory(_dataDir);

    /// <summary>
    /// Runs after the test method has returned, so the fixture declared with using there is already
    /// disposed when its folder goes.
    /// </summary>
    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>A game whose stored cross-promotion list (from an earlier run) holds these addresses.</summary>
    private ScreenFixture GameWithStoredList(params string[] urls)
    {
        // Without addresses no file is written at all, so the fixture starts as on a first run
        // rather than with an empty list.
        if (urls.Length > 0)
        {
            var records = string.Join(",", urls.Select((u, i) => CrossPromotionApps.Record(i, url: u)));
            // The list has to be on disk before the fixture is built, because the fixture gets
            // only the folder and finds the list there at start-up.
            new PreferenceFile(Path.Combine(_dataDir, "preferences.json"), new HostLog()).SetString("cpvideo", "{\"apps\":[" + records + "]}");
        }
        var f = new ScreenFixture(dataDir: _dataDir);
        f.RunToMenu();
        return f;
    }

    private static void ShowInterstitial(ScreenFixture f)
    {
        // The requests are only made here; the frame after the loop lets the result appear.
        // Checking the type in the helper makes a missing interstitial fail here and not as a
        // puzzling button assertion later.
        for (var i = 0; i < 3; i++)
        {
            f.Ads.ShowInterstitial();
        }
        f.Host.StepFrame();
        Assert.IsType<InterstitialAd>(f.Scene.Ads.Showing);
    }

    /// <summary>
    /// Builds a fresh overlay from the current state, so two calls around a change show the texts
    /// before and after it. Commands that are not text are dropped.
    /// </summary>
    private static List<string?> Texts(ScreenFixture f, int width = 540, int height = 960) =>
        new ServiceOverlay(f.Scene.Ads, f.Scene.GameService).Build(width, height).Commands.ToArray()
            .Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text).ToList();

    [Theory]
    [InlineData("")]
    [InlineData("javascript:alert(1) file:///etc/passwd")]
    public void WithoutAGameToPromoteNoAdvertisementHasAButton(string urls)
    {
        // The empty string splits into no addresses, so nothing is stored; the other case gives
        // two addresses, neither of them a web address. Both must end with no promotion.
        using var f = GameWithStoredList(urls.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        f.StartFromMenu();
        Assert.True(f.BannerShown);
        Assert.DoesNotContain(Button, Texts(f));
        Assert.Null(f.Scene.Ads.BannerButton);

        ShowInterstitial(f);
        Assert.DoesNotContain(Button, Texts(f));
        Assert.Contains("FuseParty", Texts(f));
        // No button is drawn, so the press goes to the place the layout would give it in a 540 by
        // 960 window. It must neither open an address nor dismiss the advertisement.
        f.Host.InjectPointerPress(HouseAdLayout.CoveringButton(new Vector2(540, 960)).Center);
        f.Host.StepFrame();

        Assert.Empty(f.App.OpenedUrls);
        Assert.IsType<InterstitialAd>(f.Scene.Ads.Showing);
    }

    [Fact]
    public void WithoutAGameToPromoteTheAdvertisementsTellOfAFeatureOfThisGameRatherThanOfferIt()
    {
        using var f = GameWithStoredList();
        // The label of the main menu's button that the house card sends the player to.
        var feature = f.Menu.party!.SceneObject.GetComponentInChildren<UiText>()!.Text;
        f.StartFromMenu();
        var banner = Texts(f);
        ShowInterstitial(f);
        var covering = Texts(f);

        foreach (var texts in new[] { banner, covering })
        {
            Assert.Contains(texts, t => t is not null && t.Contains(feature, StringComparison.Ordinal));
            Assert.DoesNotContain(texts, t => t is not null && t.Contains("Fifty stages", StringComparison.OrdinalIgnoreCase));
            Assert.DoesNotContain(Button, texts);
        }
    }

    [Fact]
    public void TheInterstitialPromotesAStoredGameAndItsButtonOpensThatGamesAddress()
    {
        // Two web addresses and one ftp address: either of the first two may be promoted, the
        // third must not be, hence the check that "Game 2" is absent.
        using var f = GameWithStoredList("https://example.com/game0", "http://example.com/game1", "ftp://example.com/game2");
        f.StartFromMenu();
        ShowInterstitial(f);

        var promoted = f.Scene.Ads.Promotion!;
        var texts = Texts(f);
        Assert.Contains(Button, texts);
        Assert.Contains(promoted.Title, texts);
        Assert.DoesNotContain("Game 2", texts);
        f.Host.InjectPointerPress(f.Scene.Ads.CoveringButton!.Value.Center);
        f.Host.StepFrame();

        Assert.Equal([promoted.Address], f.App.OpenedUrls);
        Assert.Equal("https://example.com/game" + promoted.Title[^1], promoted.Address.Replace("http:", "https:", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBannersButtonOpensThePromotedGame()
    {
        using var f = GameWithStoredList("https://example.com/game0");
        f.StartFromMenu();
        Assert.Contains(Button, Texts(f));

        f.Host.InjectPointerPress(f.Scene.Ads.BannerButton!.Value.Center);
        f.Host.StepFrame();

        Assert.Equal(["https://example.com/game0"], f.App.OpenedUrls);
    }

    /// <summary>
    /// The flag changes only how the choice is confirmed, by Enter or by the pad's south button;
    /// the focus is moved with Tab in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFullWindowAdvertisementTakesTheFocusOnItsCloseButton(bool pad)
    {
        using var f = GameWithStoredList("https://example.com/game0");
        f.StartFromMenu();
        if (pad)
        {
            // Plugged in first: a pad's first frame only says it is there.
            f.Host.InjectGamepad(0, GamepadButtons.None);
            f.Host.StepFrame();
        }
        ShowInterstitial(f);
        Assert.True(f.Scene.Ads.CloseFocused);

        // Tab to the promotion's button: Enter opens the game and the advertisement stays.
        f.Host.Scene.Input.PressKey(InputKey.Tab);
        f.Host.StepFrame();
        Assert.False(f.Scene.Ads.CloseFocused);
        Confirm(f, pad);
        Assert.Equal(["https://example.com/game0"], f.App.OpenedUrls);
        Assert.NotNull(f.Scene.Ads.Showing);

        // Back to the close button: Enter closes it.
        f.Host.Scene.Input.PressKey(InputKey.Tab);
        f.Host.StepFrame();
        Assert.True(f.Scene.Ads.CloseFocused);
        Confirm(f, pad);
        Assert.Null(f.Scene.Ads.Showing);
    }

    /// <summary>
    /// A pad button is a state that lasts until changed, so it is pressed and released in separate
    /// frames. Without the release the second confirmation in the same test would not be a new
    /// press.
    /// </summary>
    private static void Confirm(ScreenFixture f, bool pad)
    {
        if (pad)
        {
            f.Host.InjectGamepad(0, GamepadButtons.South);
            f.Host.StepFrame();
            f.Host.InjectGamepad(0, GamepadButtons.None);
            f.Host.StepFrame();
        }
        else
        {
            f.Host.Scene.Input.PressKey(InputKey.Enter);
            f.Host.StepFrame();
        }
    }
}
