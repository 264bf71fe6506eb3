using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Game.UI;
using FuseParty.Host.Input;
using FuseParty.Tests.Screens;

namespace FuseParty.Tests.Support;

/// <summary>The whole game at the main menu, with helpers to seat party players by their buttons and play matches.</summary>
internal sealed class PartyFixture : IDisposable
{
    public PartyFixture(int seed = 1, string? dataDir = null, string? tracePath = null, IReadOnlyDictionary<string, int>? preferences = null)
    {
        Screens = new ScreenFixture(seed, dataDir, preferences, tracePath);
        Screens.RunToMenu();
    }

    public ScreenFixture Screens { get; }
    /// <summary>The seat keys a person presses, in slot order: Left Shift, C, M and Right Ctrl.</summary>
    public static readonly InputKey[] SeatKeys = [InputKey.LeftShift, InputKey.C, InputKey.M, InputKey.RightControl];

    public PartyManager Party => PartyManager.Instance!;
    public UILobby Lobby => Screens.Ui.uiLobby!;
    public UIPartyResult Result => Screens.Ui.uiPartyResult!;

    public void OpenLobby()
    {
        Screens.Press(Screens.Menu.party!);
        Assert.True(ScreenFixture.Shown(Screens.Ui.UILobby), "the party button opens the lobby");
    }

    /// <summary>Presses the party keys of these key slots, all in one frame.</summary>
    public void PressKeys(params int[] slots)
    {
        foreach (var slot in slots)
        {
            Screens.Host.InjectKey(SeatKeys[slot]);
        }
        Screens.Host.StepFrame();
    }

    /// <summary>Opens the lobby, seats the first <paramref name="players"/> keys and starts the party.</summary>
    public void StartParty(int players, int ai, int wins = 3)
    {
        OpenLobby();
        var slots = new int[players];
        for (var i = 0; i < players; i++)
        {
            slots[i] = i;
        }
        PressKeys(slots);
        Party.aiCount = ai;
        Party.winsToTake = wins;
        Screens.Press(Lobby.start!);
        Assert.True(Party.inMatch, "the lobby's start begins a match");
    }

    /// <summary>Lets the countdown run out, so the round's bombs burn.</summary>
    public void RunToPlay() => Screens.Host.RunUntil(() => Screens.Game.isGameplay, 300, "the end of the countdown");

    /// <summary>Runs until the match is over and its result is up, nobody throwing.</summary>
    public void RunToResult() =>
        Screens.Host.RunUntil(() => ScreenFixture.Shown(Screens.Ui.UIPartyResult), 6000, "the party result screen");

    /// <summary>Aims the round's hand-out anew at these contestants, so a test decides who holds the bombs.</summary>
    public void AimHandOut(int first, int second = -1)
    {
        var stage = Screens.Stage;
        stage.tP!.CancelHandOut();
        stage.currHoldBomb[0] = first;
        if (second >= 0)
        {
            stage.currHoldBomb[1] = second;
        }
        stage.tP.TunnelPipeShoot();
    }

    public Player PlayerOfSeat(int seat) => Screens.Stage.player[seat].GetComponentInChildren<Player>()!;

    public void Dispose() => Screens.Dispose();
}
