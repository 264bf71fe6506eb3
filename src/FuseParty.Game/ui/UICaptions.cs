using FuseParty.Game.Actors;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>
/// Captions, when the options ask for them: a short line for each sound the game plays and one for the
/// fuse warning that the window's edge glow stands for. They sit at the foot of the window, the sounds'
/// line on the left and the warning's on the right, clear of the banner and of every contestant at any
/// window shape; a caption stays a moment and then fades, or with reduced motion simply goes, and none
/// shows over the options, nor stays when the main menu or the lobby comes. Every text is made once.
/// </summary>
public sealed class UICaptions : Component, IFrameTick, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public const string THROWN = "Bomb thrown";
    public const string BOOM = "Boom";
    public const string STAGE_OVER = "Stage over";
    public const string MATCH_OVER = "Match over";
    public const string FUSE_WARNING = "Fuse warning";

    /// <summary>In a party the warning says whose bomb it is, as the glow's colour does.</summary>
    public static readonly string[] SeatWarnings =
    {
        "P1: fuse warning", "P2: fuse warning", "P3: fuse warning", "P4: fuse warning",
    };

    /// <summary>How long a caption stays after its sound (or the last warning of a run), in unscaled seconds.</summary>
    public const float SHOW_SECONDS = 2f;

    /// <summary>The last part of that time, in which a caption fades out (not with reduced motion).</summary>
    public const float FADE_SECONDS = 0.4f;

    public SceneObject? sound;
    public UiText? soundText;
    public UiImage? soundPlate;
    public SceneObject? warning;
    public UiText? warningText;
    public UiImage? warningPlate;

    private double _soundAt = double.NegativeInfinity;
    private double _warningAt = double.NegativeInfinity;
    private bool _menuWasUp;

    public int Order => GameFrameOrder.Screens;

    private bool On => Handed.Options is { captions: true };

    /// <summary>The caption of a sound just played; the buttons' click goes with a press the player sees, and has none.</summary>
    public void SoundPlayed(SFX sfx)
    {
        if (!On || OptionsOpen())
        {
            return;
        }
        var text = sfx switch
        {
            SFX.THROW => THROWN,
            SFX.EXPLODE => BOOM,
            SFX.WIN => Handed.Stage is { PlayedParty: true } ? MATCH_OVER : STAGE_OVER,
            _ => null,
        };
        if (text is null)
        {
            return;
        }
        _soundAt = Scene.Clock.RealTime;
        Show(sound, soundText, soundPlate, text, 1f);
    }

    /// <summary>A fuse warning went out for <paramref name="holder"/>, as the glow and the vibration do.</summary>
    public void Warned(Character? holder)
    {
        if (!On || OptionsOpen())
        {
            return;
        }
        var text = FUSE_WARNING;
        if (Handed.Party is { inMatch: true } && holder?.SceneObject.GetComponentInChildren<Player>() is { partySeat: >= 0 and < 4 } seated)
        {
            text = SeatWarnings[seated.partySeat];
        }
        _warningAt = Scene.Clock.RealTime;
        Show(warning, warningText, warningPlate, text, 1f);
    }

    public void Tick()
    {
        // A line of play still up when the menu or the lobby comes (the result's, as the player leaves for
        // the menu) goes with the play it was about.
        var menuUp = MenuUp();
        if (menuUp && !_menuWasUp)
        {
            sound?.SetActive(false);
            warning?.SetActive(false);
        }
        _menuWasUp = menuUp;
        var now = Scene.Clock.RealTime;
        Age(sound, soundText, soundPlate, now - _soundAt);
        Age(warning, warningText, warningPlate, now - _warningAt);
    }

    /// <summary>Takes every caption down at once (captions turned off).</summary>
    public void Clear()
    {
        _soundAt = double.NegativeInfinity;
        _warningAt = double.NegativeInfinity;
        sound?.SetActive(false);
        warning?.SetActive(false);
    }

    private void Age(SceneObject? line, UiText? text, UiImage? plate, double age)
    {
        if (line is not { ActiveSelf: true })
        {
            return;
        }
        if (age >= SHOW_SECONDS || !On || OptionsOpen())
        {
            line.SetActive(false);
            return;
        }
        var fadeFrom = SHOW_SECONDS - FADE_SECONDS;
        // Reduced motion: no fade, the caption is simply there and then gone.
        var alpha = Scene.Display.ReducedMotion || age <= fadeFrom ? 1f : (float)((SHOW_SECONDS - age) / FADE_SECONDS);
        SetAlpha(text, plate, alpha);
    }

    /// <summary>
    /// The options and their pages fill the tall layout's column down to the banner, where the lines stand;
    /// they are for play, so a line still up when the options open goes with them.
    /// </summary>
    private bool OptionsOpen() =>
        Handed.Ui is { } ui
        && (ui.UIOptions is { ActiveInHierarchy: true } || ui.UIControls is { ActiveInHierarchy: true } || ui.UIAssists is { ActiveInHierarchy: true });

    /// <summary>The main menu and the lobby stand buttons in the window's foot, where the lines stand.</summary>
    private bool MenuUp() =>
        Handed.Ui is { } ui && (ui.UIMainmenu is { ActiveInHierarchy: true } || ui.UILobby is { ActiveInHierarchy: true });

    private static void Show(SceneObject? line, UiText? text, UiImage? plate, string words, float alpha)
    {
        if (text is not null && !ReferenceEquals(text.Text, words))
        {
            text.Text = words;
        }
        SetAlpha(text, plate, alpha);
        line?.SetActive(true);
    }

    private static void SetAlpha(UiText? text, UiImage? plate, float alpha)
    {
        if (text is not null && text.Color.W != alpha)
        {
            text.Color = text.Color with { W = alpha };
        }
        if (plate is not null && plate.Color.W != alpha)
        {
            plate.Color = plate.Color with { W = alpha };
        }
    }
}
