using FuseParty.Game.Assets;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>
/// The in-play screen: the stage label, the pause button and the notice of a player knocked out, and in
/// an online match an options button: there pause stops every machine, so the options open on their own
/// and the match goes on beneath them.
/// </summary>
public sealed class UIGameplay : Component, IFrameTick, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    /// <summary>How long the knock-out notice stays up: a second and a half of game frames.</summary>
    public const int KNOCK_OUT_FRAMES = 45;

    public const string YOU_ARE_OUT = "You're out!";

    /// <summary>The notices of the party seats, made once: "P1 is out!" to "P4 is out!".</summary>
    private static readonly string[] SeatOut = { "P1 is out!", "P2 is out!", "P3 is out!", "P4 is out!" };

    /// <summary>The notice over the play when a player's contestant is knocked out; hidden otherwise.</summary>
    public UiText? knockOut;
    public UiImage? knockOutPlate;

    private int _knockOutFrames;

    public UIManager? uiManager;
    public GameManager? gameManager;
    public UiButton? pause;
    public UiButton? options;
    public UiText? stage;

    private int _shownLevel = int.MinValue;

    protected override void OnBeforeFirstTick()
    {
        uiManager = Handed.Ui;
        gameManager = Handed.Game;
        pause?.AddClickHandler(Pause);
        options?.AddClickHandler(Options);
    }

    /// <summary>The options over an online match, which keeps stepping: the other machines do not wait for this one's settings.</summary>
    public void Options()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        Handed.Ui.SetUIState(UISTATE.OPTIONS);
    }

    protected override void OnShown()
    {
        Handed.Resources.mainCamera?.Play("NoMotion");
        var level = Handed.Game.level;
        if (stage is not null && level != _shownLevel)
        {
            // Built only when the stage number changes, not on every showing.
            stage.Text = "Stage: " + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _shownLevel = level;
        }
        pause?.SceneObject.SetActive(false);
        HideKnockOut();
    }

    /// <summary>Shows who was just knocked out: "You're out!", or in a party the seat's label in its colour.</summary>
    public void ShowKnockOut(int seat)
    {
        if (knockOut is null)
        {
            return;
        }
        var party = seat >= 0 && seat < SeatOut.Length;
        knockOut.Text = party ? SeatOut[seat] : YOU_ARE_OUT;
        if (knockOutPlate is not null)
        {
            knockOutPlate.Color = party ? PartyManager.SeatColours[seat] : new System.Numerics.Vector4(0.85f, 0.15f, 0.15f, 1f);
        }
        knockOut.SceneObject.Transform.Parent!.SceneObject.SetActive(true);
        _knockOutFrames = KNOCK_OUT_FRAMES;
    }

    public bool KnockOutShown => knockOut is not null && knockOut.SceneObject.ActiveInHierarchy;

    public int Order => GameFrameOrder.Screens;

    public void Tick()
    {
        var online = Handed.Online is { InOnlineMatch: true };
        if (options is not null && options.SceneObject.ActiveSelf != online)
        {
            options.SceneObject.SetActive(online);
        }
        if (_knockOutFrames > 0 && --_knockOutFrames == 0)
        {
            HideKnockOut();
        }
    }

    private void HideKnockOut()
    {
        _knockOutFrames = 0;
        knockOut?.SceneObject.Transform.Parent?.SceneObject.SetActive(false);
    }

    /// <summary>A label of another kind (a party match); the stage number is written anew at the next stage.</summary>
    public void ShowLabel(string text)
    {
        if (stage is not null)
        {
            stage.Text = text;
        }
        _shownLevel = int.MinValue;
    }

    public void Pause()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        if (Handed.Online.RequestPause())
        {
            return;
        }
        if (Handed.Game is { } gm)
        {
            gm.PauseNow();
            return;
        }
        Scene.Clock.TimeScale = 0;
        Handed.Ui.SetUIState(UISTATE.PAUSE);
    }
}
