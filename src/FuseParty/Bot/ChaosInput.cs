using System.Numerics;
using FuseParty.Game.Assets;
using FuseParty.Game.UI;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Bot;

/// <summary>
/// The moves of a player who pokes at everything, made through the input layer and the app's
/// background events only: the back key, a press anywhere in the window, a press on one of the
/// buttons on screen, going to the background and coming back. The presses it never makes are the
/// quit confirmation's yes, which would only end the run, and the main menu's REPLAYS: its list shows
/// what the run's own background writes have put on disk by then, which no seed decides.
/// </summary>
internal sealed class ChaosInput
{
    private readonly Scene _scene;
    private readonly List<UiButton> _buttons = new();
    private readonly List<UiButton> _onScreen = new();
    private UiCanvas? _canvas;
    private UiButton? _quitYes;
    private UiButton? _replays;

    public ChaosInput(Scene scene) => _scene = scene;

    public bool InBackground { get; private set; }

    public void Back() => _scene.Input.InjectBack();

    /// <summary>A press at a point given as shares of the window's width and height.</summary>
    public void TapAt(float x, float y)
    {
        if (Canvas() is not { } canvas)
        {
            _scene.Input.InjectPointerPress(Vector2.Zero);
            return;
        }
        var point = new Vector2(Math.Clamp(x, 0f, 1f) * canvas.WindowSize.X, Math.Clamp(y, 0f, 1f) * canvas.WindowSize.Y);
        EnsureButtons();
        if (canvas.ButtonAt(point) is { } hit && (ReferenceEquals(hit, _quitYes) || ReferenceEquals(hit, _replays)))
        {
            return;
        }
        _scene.Input.InjectPointerPress(point);
    }

    /// <summary>A press on the <paramref name="pick"/>-th button on screen (wrapping round); false when none is up.</summary>
    public bool PressShownButton(int pick)
    {
        CollectOnScreen();
        if (_onScreen.Count == 0)
        {
            return false;
        }
        return Press(_onScreen[(int)((uint)pick % (uint)_onScreen.Count)]);
    }

    /// <summary>A press at the centre of this button if it is on screen.</summary>
    public bool Press(UiButton? button)
    {
        EnsureButtons();
        if (button is null || !button.SceneObject.ActiveInHierarchy || ReferenceEquals(button, _quitYes) || Canvas() is not { } canvas)
        {
            return false;
        }
        _scene.Input.InjectPointerPress(canvas.ButtonCenter(button));
        return true;
    }

    public void SetBackground(bool background)
    {
        if (background == InBackground)
        {
            return;
        }
        InBackground = background;
        _scene.SetAppFocus(background);
    }

    private UiCanvas? Canvas()
    {
        _canvas ??= _scene.FindFirst<UiCanvas>();
        return _canvas;
    }

    private void EnsureButtons()
    {
        if (_buttons.Count == 0)
        {
            FindButtons();
        }
    }

    private void CollectOnScreen()
    {
        EnsureButtons();
        _onScreen.Clear();
        for (var i = 0; i < _buttons.Count; i++)
        {
            if (_buttons[i].SceneObject.ActiveInHierarchy)
            {
                _onScreen.Add(_buttons[i]);
            }
        }
    }

    /// <summary>Every button of the game's screens, once start-up has made them all (the stage tiles come last).</summary>
    private void FindButtons()
    {
        if (ResourcesManager.Instance is not { StartupDone: true } || UIManager.Instance is not { } ui)
        {
            return;
        }
        var menu = ui.UIMainmenu?.GetComponent<UIMainMenu>();
        var leave = ui.UILeave?.GetComponent<UILeave>();
        _quitYes = leave?.yes;
        _replays = menu?.replays;
        var result = ui.uiResult ?? ui.UIResult?.GetComponent<UIResult>();
        var options = ui.uiOptions;
        var lobby = ui.uiLobby;
        Add(
            menu?.start, menu?.quit, menu?.sound, menu?.stageSelect, menu?.adsButton, menu?.party, menu?.options,
            ui.uiGame?.pause, ui.uiPause?.resume, ui.uiPause?.mainMenu, ui.uiPause?.options, leave?.no, ui.uiStage?.mainMenu,
            result?.resume, result?.mainMenu, result?.ads,
            options?.musicLess, options?.musicMore, options?.effectsLess, options?.effectsMore, options?.sound,
            options?.fullScreen, options?.reducedMotion, options?.back,
            lobby?.start, lobby?.back, lobby?.aiLess, lobby?.aiMore, lobby?.winsButton,
            ui.uiPartyResult?.next, ui.uiPartyResult?.mainMenu);
        for (var i = 0; i < ui.stageButton.Length; i++)
        {
            if (ui.stageButton[i]?.unlocked is { } tile)
            {
                _buttons.Add(tile);
            }
        }
    }

    private void Add(params ReadOnlySpan<UiButton?> buttons)
    {
        foreach (var button in buttons)
        {
            if (button is not null)
            {
                _buttons.Add(button);
            }
        }
    }
}
