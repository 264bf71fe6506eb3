using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>The pause screen: resume, or leave the stage for the main menu. In an online match it says who paused.</summary>
public sealed class UIPause : Component, IFrameTick, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public UIManager? uiManager;
    public GameManager? gameManager;
    public UiButton? resume;
    public UiButton? mainMenu;
    public UiButton? options;
    public UiText? pausedBy;

    private int _pausedBySeat = -1;

    protected override void OnBeforeFirstTick()
    {
        uiManager = Handed.Ui;
        gameManager = Handed.Game;
        resume?.AddClickHandler(Resume);
        mainMenu?.AddClickHandler(MainMenu);
        options?.AddClickHandler(Options);
    }

    protected override void OnShown()
    {
        _pausedBySeat = -1;
        ShowPausedBy();
    }

    public int Order => GameFrameOrder.Screens;

    public void Tick() => ShowPausedBy();

    /// <summary>The options over the pause screen; play stays paused beneath them.</summary>
    public void Options()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        Handed.Ui.SetUIState(UISTATE.OPTIONS);
    }

    public void Resume()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        if (Handed.Online.RequestPause())
        {
            return;
        }
        ResumeNow();
    }

    /// <summary>Resumes at once; an online match calls it at the frame every machine resumes at.</summary>
    public void ResumeNow()
    {
        Scene.Clock.TimeScale = 1;
        // While the countdown runs, play is left to begin at its end; while the pipe hands out the
        // round's bombs under a pause that stopped no play, at the last one's landing; once a stage
        // is over and its result is on its way, there is nothing left to play.
        var stage = Handed.Stage;
        var handOutStartsPlay = stage is { tP.HandingOut: true } && Handed.Game is { PausedInPlay: false };
        if (Handed.Ui.UITimer is not { ActiveInHierarchy: true } && stage is not { ResultPending: true } && !handOutStartsPlay)
        {
            Handed.Game.GameplayStart();
        }
        SceneObject.SetActive(false);
    }

    /// <summary>"P2 paused", written only when the seat that paused changes.</summary>
    private void ShowPausedBy()
    {
        var seat = Handed.Online is { InOnlineMatch: true } online ? online.PausedBySeat : -1;
        if (seat == _pausedBySeat || pausedBy is null)
        {
            return;
        }
        _pausedBySeat = seat;
        pausedBy.Text = seat >= 0 && seat < PartyManager.SeatLabels.Length ? PartyManager.SeatLabels[seat] + " paused" : "";
    }

    public void MainMenu()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        // Leaving an online match leaves its party: the others play on without this machine.
        Handed.Online.Leave();
        Scene.Clock.TimeScale = 1;
        Handed.Ui.UIGameplay?.SetActive(false);
        Handed.Stage.BackToMainMenu();
        Handed.Ui.SetUIState(UISTATE.MAINMENU);
        SceneObject.SetActive(false);
    }
}
