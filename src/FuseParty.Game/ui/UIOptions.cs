using System.Globalization;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>
/// The options screen, over the main menu or the pause screen: music and effects volume, sound on or
/// off (the menu's own toggle), full screen, reduced motion, the text size, the online party's port and meeting server, and the controls page.
/// Every change takes effect at once; back returns to the screen below. Over an online match it opens
/// without pausing: the match goes on beneath it.
/// </summary>
public sealed class UIOptions : Component, IFrameTick, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const string PORT_NOTE = "A port is a number from 1024 to 65535";
    public const string MEETING_NOTE = "A meeting server is written as its address and port, such as 203.0.113.7:27016";

    /// <summary>What the meeting server line shows while it is empty and no packaged one is set.</summary>
    public const string NO_MEETING_SERVER = "none";

    public UiButton? musicLess;
    public UiButton? musicMore;
    public UiButton? effectsLess;
    public UiButton? effectsMore;
    public UiButton? sound;
    public UiButton? fullScreen;
    public UiButton? reducedMotion;
    public UiButton? textSize;
    public UiButton? controls;
    public UiButton? back;
    public UiButton? assists;
    public UiText? musicText;
    public UiText? effectsText;
    public UiText? soundText;
    public UiText? fullScreenText;
    public UiText? reducedMotionText;
    public UiText? textSizeText;
    public UiText? versionText;
    public UiTextField? port;
    public UiTextField? meetingServer;

    /// <summary>The line under the online fields: what is wrong with the port or the meeting server typed.</summary>
    public UiText? portNote;

    private int _portVersion = -1;
    private int _meetingVersion = -1;

    protected override void OnBeforeFirstTick()
    {
        musicLess?.AddClickHandler(() => Music(-1));
        musicMore?.AddClickHandler(() => Music(1));
        effectsLess?.AddClickHandler(() => Effects(-1));
        effectsMore?.AddClickHandler(() => Effects(1));
        sound?.AddClickHandler(ToggleSound);
        fullScreen?.AddClickHandler(ToggleFullScreen);
        reducedMotion?.AddClickHandler(ToggleReducedMotion);
        textSize?.AddClickHandler(NextTextSize);
        controls?.AddClickHandler(OpenControls);
        back?.AddClickHandler(Close);
        assists?.AddClickHandler(OpenAssists);
        port?.SceneObject.GetComponent<UiButton>()?.AddClickHandler(CommitPort);
        meetingServer?.SceneObject.GetComponent<UiButton>()?.AddClickHandler(() => CommitMeetingServer());
    }

    protected override void OnShown()
    {
        if (port is not null && Handed.Options is { } options)
        {
            // Whatever was left half-typed last time, the field shows the port in use.
            port.SetText(options.onlinePort.ToString(CultureInfo.InvariantCulture));
            _portVersion = port.Version;
        }
        if (meetingServer is not null && Handed.Options is { } kept)
        {
            // The player's own server; empty for the packaged one, which the empty line names.
            meetingServer.SetText(kept.OwnMeetingServer);
            meetingServer.Placeholder = kept.settingsMeetingServer.Length > 0 ? kept.settingsMeetingServer : NO_MEETING_SERVER;
            _meetingVersion = meetingServer.Version;
        }
        SetText(portNote, "");
        Refresh();
    }

    public int Order => GameFrameOrder.Screens;

    public const string FULL_SCREEN_ON = "Full screen: on";
    public const string FULL_SCREEN_OFF = "Full screen: off";
    private bool _shownFullScreen;

    /// <summary>Says at once when the port being typed cannot be used; it is kept only when the options close or Enter is pressed on it.
    /// A meeting server is only judged when it is to be kept, as it is half-typed on the way to any address.</summary>
    public void Tick()
    {
        // F11 and Alt+Enter switch the window without a press here: the toggle says so at once.
        if (Handed.Options is { } options && options.FullScreen != _shownFullScreen)
        {
            _shownFullScreen = options.FullScreen;
            SetText(fullScreenText, _shownFullScreen ? FULL_SCREEN_ON : FULL_SCREEN_OFF);
        }
        if (meetingServer is not null && meetingServer.Version != _meetingVersion)
        {
            // Typing anew takes back what was said of the last try.
            _meetingVersion = meetingServer.Version;
            if (portNote?.Text == MEETING_NOTE)
            {
                SetText(portNote, "");
            }
        }
        if (port is null || port.Version == _portVersion)
        {
            return;
        }
        _portVersion = port.Version;
        SetText(portNote, TypedPort() > 0 ? "" : PORT_NOTE);
    }

    /// <summary>
    /// Keeps the typed meeting server if it is an address and port, and an empty line as "the packaged
    /// one"; anything else is refused with a note and nothing is kept. False when it was refused.
    /// </summary>
    public bool CommitMeetingServer()
    {
        if (meetingServer is null || Handed.Options is not { } options)
        {
            return true;
        }
        var typed = meetingServer.Text.Trim();
        if (typed.Length == 0)
        {
            // Saves only when there was one to forget.
            options.ForgetMeetingServer();
            return true;
        }
        if (typed == options.OwnMeetingServer)
        {
            return true;
        }
        if (!options.SetMeetingServer(typed))
        {
            SetText(portNote, MEETING_NOTE);
            return false;
        }
        return true;
    }

    /// <summary>Keeps the typed port if it is one; a half-typed or wrong one leaves the port in use as it was.</summary>
    public void CommitPort()
    {
        var typed = TypedPort();
        if (typed > 0)
        {
            Handed.Options.SetOnlinePort(typed);
        }
    }

    public void Music(int step)
    {
        if (Handed.Options is { } options)
        {
            options.SetMusicVolume(options.musicVolume + step);
        }
        Click();
    }

    public void Effects(int step)
    {
        if (Handed.Options is { } options)
        {
            options.SetEffectsVolume(options.effectsVolume + step);
        }
        Click();
    }

    /// <summary>The same switch as the main menu's sound toggle, so both always show the same.</summary>
    public void ToggleSound()
    {
        var menu = Handed.Ui.UIMainmenu?.GetComponent<UIMainMenu>();
        if (menu is not null)
        {
            menu.SoundClick(menu.isSound);
        }
        Click();
    }

    public void ToggleFullScreen()
    {
        if (Handed.Options is { } options)
        {
            options.SetFullScreen(!options.FullScreen);
        }
        Click();
    }

    public void ToggleReducedMotion()
    {
        if (Handed.Options is { } options)
        {
            options.SetReducedMotion(!options.reducedMotion);
        }
        Click();
    }

    /// <summary>100, 125, 150 % and round again: three sizes are quicker to step through than to pick from.</summary>
    public void NextTextSize()
    {
        if (Handed.Options is { } options)
        {
            options.SetTextSize(OptionsManager.NextTextSize(options.textSize));
        }
        Click();
    }

    /// <summary>The captions and assists page, over this one; its back comes back here.</summary>
    private void OpenControls() => UIControls.Open(Handed);

    public void OpenAssists()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        Handed.Ui.UIAssists?.SetActive(true);
    }

    public void Close()
    {
        CommitPort();
        CommitMeetingServer();
        Handed.Ui.UIAssists?.SetActive(false);
        Handed.Audio.PlaySound(SFX.BUTTON);
        SceneObject.SetActive(false);
        // Opening the options stopped the menu's video, as every screen change does; back on the menu it plays again.
        if (Handed.Ui.UIMainmenu is { ActiveInHierarchy: true })
        {
            Handed.Sdk.ShowCPVideo();
        }
    }

    private void Click()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        Refresh();
    }

    private void Refresh()
    {
        if (Handed.Options is not { } options)
        {
            return;
        }
        SetText(musicText, "Music: " + Percent(options.musicVolume));
        SetText(effectsText, "Effects: " + Percent(options.effectsVolume));
        var muted = Scene.Preferences.GetInt("Mute", 0) == 1;
        SetText(soundText, muted ? "Sound: off" : "Sound: on");
        _shownFullScreen = options.FullScreen;
        SetText(fullScreenText, _shownFullScreen ? FULL_SCREEN_ON : FULL_SCREEN_OFF);
        SetText(reducedMotionText, options.reducedMotion ? "Reduced motion: on" : "Reduced motion: off");
        SetText(textSizeText, "Text size: " + options.textSize.ToString(CultureInfo.InvariantCulture) + "%");
        SetClickable(musicLess, options.musicVolume > 0);
        SetClickable(musicMore, options.musicVolume < OptionsManager.VOLUME_STEPS);
        SetClickable(effectsLess, options.effectsVolume > 0);
        SetClickable(effectsMore, options.effectsVolume < OptionsManager.VOLUME_STEPS);
    }

    /// <summary>The typed port, or 0 when the text is no port from 1024 to 65535.</summary>
    private int TypedPort() =>
        port is not null && int.TryParse(port.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            && number is >= OptionsManager.MIN_PORT and <= OptionsManager.MAX_PORT ? number : 0;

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
