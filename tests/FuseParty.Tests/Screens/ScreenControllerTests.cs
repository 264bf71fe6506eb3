/*
 * Drives UIManager.SetUIState directly and checks which screen comes up, along with the banner,
 * the interstitial requests, the win sound, the cross-promotion video and the levelStage counter.
 * The large theory first puts these into a state that the change has to alter or leave alone,
 * takes the counts, makes the change and compares. Screens are named by strings in the test data,
 * and ScreenOf turns a name into the object. The other tests cover single transitions and values
 * that name no state.
 */
using FuseParty.Game.Audio;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Tests.Services;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Screens;

/// <summary>What each screen change shows and which side effects it drives.</summary>
public sealed class ScreenControllerTests
{
    /// <summary>
    /// These three are the banner expectations in the table. Untouched means that the change must
    /// leave the banner as it was.
    /// </summary>
    private const int Hidden = 0;
    private const int Shown = 1;
    private const int Untouched = -1;

    [Theory]
    // state, from play, screen that comes up, banner, interstitial requests, win sounds
    [InlineData(UISTATE.MAINMENU, false, "UIMainmenu", Hidden, 0, 0)]
    [InlineData(UISTATE.GAMEPLAY, false, "UIGameplay", Shown, 0, 0)]
    [InlineData(UISTATE.TUTORIAL, false, "UITutorial", Untouched, 0, 0)]
    [InlineData(UISTATE.PAUSE, true, "UIPause", Shown, 0, 0)]
    [InlineData(UISTATE.RESULT, true, "UIResult", Shown, 1, 1)]
    [InlineData(UISTATE.LEAVE, false, "UILeave", Shown, 0, 0)]
    [InlineData(UISTATE.LOADSTAGE, false, "UIGameplay", Shown, 0, 0)]
    [InlineData(UISTATE.STAGESELECT, false, "UIStage", Hidden, 0, 0)]
    [InlineData(UISTATE.LOBBY, false, "UILobby", Hidden, 0, 0)]
    [InlineData(UISTATE.PARTYRESULT, true, "UIPartyResult", Untouched, 0, 1)]
    public void EachStateShowsItsScreenAndDrivesItsAdvertisements(UISTATE state, bool fromPlay, string screen, int banner, int interstitials, int winSounds)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        // These states are entered with a stage running, past its countdown; the others are
        // entered straight from the menu.
        if (fromPlay)
        {
            f.StartFromMenu();
            f.TapThroughCountdown();
        }
        // The banner starts opposite to what the row expects, so a change that does nothing is
        // caught. An Untouched row starts hidden and must end hidden, which is why the check below
        // only asks whether the row says Shown.
        if (banner == Hidden)
        {
            f.Ads.ShowBanner();
        }
        else
        {
            f.Ads.HideBanner();
        }
        f.Sdk.cpApps = CrossPromotionApps.List(1);
        f.Sdk.ShowCPVideo();
        // A value that is neither 0 nor 50, so both possible results below show that the counter
        // was written.
        f.Ui.levelStage = 7;
        // Counts are compared as differences, because start-up and the way into play may already
        // have added to them.
        var interstitialsBefore = f.Ads.intCount;
        var sfx = f.Audio.audioSourceSFX!;
        var oneShotsBefore = sfx.OneShotCount;

        f.Ui.SetUIState(state);

        Assert.True(ScreenFixture.Shown(ScreenOf(f.Ui, screen)), $"{screen} is up after {state}");
        Assert.Equal(banner == Shown, f.BannerShown);
        Assert.Equal(interstitials, f.Ads.intCount - interstitialsBefore);
        Assert.Equal(winSounds, sfx.OneShotCount - oneShotsBefore);
        if (winSounds > 0)
        {
            Assert.Same(f.Audio.SFXClip[(int)SFX.WIN], sfx.LastPlayed);
        }
        // Only the main menu brings the cross-promotion video back; every change stops it first.
        Assert.Equal(state == UISTATE.MAINMENU, f.Sdk.CPVideoShown());
        // The grid refresh walks the fifty tiles with the same counter, so it ends at the tile count.
        Assert.Equal(state == UISTATE.STAGESELECT ? 50 : 0, f.Ui.levelStage);
    }

    [Fact]
    public void EnteringTheResultHidesTheInPlayScreenInTheSameChange()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();

        // No frame is stepped between this call and the checks, so both screens must switch inside
        // the call itself.
        f.Ui.SetUIState(UISTATE.RESULT);

        Assert.False(ScreenFixture.Shown(f.Ui.UIGameplay));
        Assert.True(ScreenFixture.Shown(f.Ui.UIResult));
    }

    [Fact]
    public void LeaveFromTheMenuKeepsTheMenuUnderTheConfirmation()
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.Press(f.Menu.quit!);

        Assert.True(ScreenFixture.Shown(f.Ui.UILeave));
        Assert.True(ScreenFixture.Shown(f.Ui.UIMainmenu));
        // The main menu hides the banner, so seeing it here shows that the confirmation brought it
        // up.
        Assert.True(f.BannerShown);
    }

    /// <summary>
    /// An enum in C# accepts a cast from any value of its underlying type, so such numbers can
    /// reach SetUIState without a matching state.
    /// </summary>
    [Theory]
    [InlineData(42)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void AStateOutsideTheTableOnlyResetsTheCounterAndStopsTheVideo(int value)
    {
        using var f = new ScreenFixture();
        f.RunToMenu();
        f.Ads.ShowBanner();
        f.Sdk.cpApps = CrossPromotionApps.List(1);
        f.Sdk.ShowCPVideo();
        f.Ui.levelStage = 12;
        // Taken in the order of ScreenNames, so the comparison at the end matches screen by screen
        // and also notices one that was wrongly hidden.
        var screens = ScreenNames.Select(n => ScreenFixture.Shown(ScreenOf(f.Ui, n))).ToArray();
        var oneShots = f.Audio.audioSourceSFX!.OneShotCount;

        f.Ui.SetUIState((UISTATE)value);
        f.Host.StepFrame();

        Assert.Equal(0, f.Ui.levelStage);
        Assert.False(f.Sdk.CPVideoShown());
        Assert.True(f.BannerShown);
        Assert.Equal(0, f.Ads.intCount);
        Assert.Equal(oneShots, f.Audio.audioSourceSFX.OneShotCount);
        Assert.Equal(screens, ScreenNames.Select(n => ScreenFixture.Shown(ScreenOf(f.Ui, n))).ToArray());
    }

    /// <summary>
    /// Must list each name that ScreenOf knows. A screen missing here could change in the test
    /// above without being noticed.
    /// </summary>
    private static readonly string[] ScreenNames =
    {
        "UILoad", "UIMainmenu", "UIGameplay", "UITutorial", "UIPause", "UIResult", "UILeave", "UIStage", "UITimer",
        "UILobby", "UIPartyResult",
    };

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes names and this looks up the
    /// object when it is needed. An unknown name throws, which keeps a typing error from looking
    /// like a hidden screen.
    /// </summary>
    private static SceneObject? ScreenOf(UIManager ui, string name) => name switch
    {
        "UILoad" => ui.UILoad,
        "UILobby" => ui.UILobby,
        "UIPartyResult" => ui.UIPartyResult,
        "UIMainmenu" => ui.UIMainmenu,
        "UIGameplay" => ui.UIGameplay,
        "UITutorial" => ui.UITutorial,
        "UIPause" => ui.UIPause,
        "UIResult" => ui.UIResult,
        "UILeave" => ui.UILeave,
        "UIStage" => ui.UIStage,
        "UITimer" => ui.UITimer,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };
}
