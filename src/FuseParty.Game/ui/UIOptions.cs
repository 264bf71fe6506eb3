using System.Globalization;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

#pragma warning disable IDE1006 // the game's own names

/// <summary>
/// The options screen, over the main menu or the pause screen: music and effects volume, sound on or
/// off (the menu's own toggle), full screen, reduced motion, and the controls. Every change takes
/// effect at once; back returns to the screen below.
/// </summary>
public sealed class UIOptions : Component
{
    public UiButton? musicLess;
    public UiButton? musicMore;
    public UiButton? effectsLess;
    public UiButton? effectsMore;
    public UiButton? sound;
    public UiButton? fullScreen;
    public UiButton? reducedMotion;
    public UiButton? back;
    public UiText? musicText;
    public UiText? effectsText;
    public UiText? soundText;
    public UiText? fullScreenText;
    public UiText? reducedMotionText;
    public UiText? versionText;

    protected override void OnBeforeFirstTick()
    {
        musicLess?.AddClickHandler(() => Music(-1));
        musicMore?.AddClickHandler(() => Music(1));
        effectsLess?.AddClickHandler(() => Effects(-1));
        effectsMore?.AddClickHandler(() => Effects(1));
        sound?.AddClickHandler(ToggleSound);
        fullScreen?.AddClickHandler(ToggleFullScreen);
        reducedMotion?.AddClickHandler(ToggleReducedMotion);
        back?.AddClickHandler(Close);
    }

    protected override void OnShown() => Refresh();

    public void Music(int step)
    {
        if (OptionsManager.Instance is { } options)
        {
            options.SetMusicVolume(options.musicVolume + step);
        }
        Click();
    }

    public void Effects(int step)
    {
        if (OptionsManager.Instance is { } options)
        {
            options.SetEffectsVolume(options.effectsVolume + step);
        }
        Click();
    }

    /// <summary>The same switch as the main menu's sound toggle, so both always show the same.</summary>
    public void ToggleSound()
    {
        var menu = UIManager.Instance?.UIMainmenu?.GetComponent<UIMainMenu>();
        if (menu is not null)
        {
            menu.SoundClick(menu.isSound);
        }
        Click();
    }

    public void ToggleFullScreen()
    {
        if (OptionsManager.Instance is { } options)
        {
            options.SetFullScreen(!options.FullScreen);
        }
        Click();
    }

    public void ToggleReducedMotion()
    {
        if (OptionsManager.Instance is { } options)
        {
            options.SetReducedMotion(!options.reducedMotion);
        }
        Click();
    }

    public void Close()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        SceneObject.SetActive(false);
        // Opening the options stopped the menu's video, as every screen change does; back on the menu it plays again.
        if (UIManager.Instance?.UIMainmenu is { ActiveInHierarchy: true })
        {
            Services.SDKController.Instance?.ShowCPVideo();
        }
    }

    private void Click()
    {
        AudioManager.Instance?.PlaySound(SFX.BUTTON);
        Refresh();
    }

    private void Refresh()
    {
        if (OptionsManager.Instance is not { } options)
        {
            return;
        }
        SetText(musicText, "Music: " + Percent(options.musicVolume));
        SetText(effectsText, "Effects: " + Percent(options.effectsVolume));
        var muted = Scene.Preferences.GetInt("Mute", 0) == 1;
        SetText(soundText, muted ? "Sound: off" : "Sound: on");
        SetText(fullScreenText, options.FullScreen ? "Full screen: on" : "Full screen: off");
        SetText(reducedMotionText, options.reducedMotion ? "Reduced motion: on" : "Reduced motion: off");
        SetClickable(musicLess, options.musicVolume > 0);
        SetClickable(musicMore, options.musicVolume < OptionsManager.VOLUME_STEPS);
        SetClickable(effectsLess, options.effectsVolume > 0);
        SetClickable(effectsMore, options.effectsVolume < OptionsManager.VOLUME_STEPS);
    }

    private static string Percent(int steps) =>
        (steps * 100 / OptionsManager.VOLUME_STEPS).ToString(CultureInfo.InvariantCulture) + "%";

    private static void SetText(UiText? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static void SetClickable(UiButton? button, bool clickable)
    {
        if (button is not null)
        {
            button.Clickable = clickable;
        }
    }
}
