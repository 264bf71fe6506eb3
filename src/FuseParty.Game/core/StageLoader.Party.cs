using FuseParty.Game.Actors;
using FuseParty.Game.UI;

namespace FuseParty.Game.Core;

/// <summary>
/// A party match: built like a stage, from a row made up on the spot (arena and bomb kind drawn at
/// random, the seated players and the lobby's computer contestants), and started behind the
/// countdown instead of the tutorial. The stage table, the level and the extra life stay untouched.
/// </summary>
public sealed partial class StageLoader
{
    private readonly StageJson _partyRow = new();

    /// <summary>The stage built last was a party match, not a stage of the table.</summary>
    public bool PlayedParty => ReferenceEquals(stageJson, _partyRow);

    public void LoadParty(int humans, int ais)
    {
        ResetCharacter();
        gameManager!.ResetStage();
        _partyRow.stage = 0;
        _partyRow.typeArena = Scene.Random.Range(1, 3);
        _partyRow.typeBomb = Scene.Random.Range(1, 5);
        _partyRow.totalPlayer = humans;
        _partyRow.totalAI = ais;
        stageJson = _partyRow;

        // The extra life earned for the next stage is not spent on a party match.
        var extraLife = gameManager.extraHealth;
        gameManager.extraHealth = false;
        PlaceRow();
        gameManager.extraHealth = extraLife;
        for (var seat = 0; seat < humans; seat++)
        {
            player[seat].GetComponentInChildren<Player>()?.TakeSeat(seat);
        }
        TraceParty();

        SetRound();
        var ui = Handed.Ui;
        ui.SetUIState(UISTATE.GAMEPLAY);
        ui.uiGame?.ShowLabel(Handed.Party is { } party ? "Match " + party.match.ToString(System.Globalization.CultureInfo.InvariantCulture) : "Party");
        ui.UITimer?.SetActive(true);
    }

    /// <summary>
    /// The match is over at once, without the second of confetti: the players who left it (a mask of
    /// seats) left at most one player in it. Everything still in play is cleared away as at its end.
    /// </summary>
    public void EndMatchNow(int leftSeats)
    {
        gameManager!.isGameplay = false;
        Handed.Ui.UITimer?.SetActive(false);
        tP?.CancelHandOut();
        Scene.Tasks.Stop(_winRun);
        bomb[currBomb].SetActive(false);
        bomb[currBomb - 1].SetActive(false);
        Handed.Party.MatchOver(leftSeats);
        LeaveSeats();
        ResetCharacter();
    }

    /// <summary>Frees the seats: the human copies go back to their single-player look.</summary>
    public void LeaveSeats()
    {
        foreach (var p in player)
        {
            p.GetComponentInChildren<Player>()?.LeaveSeat();
        }
    }

    /// <summary>A party round goes on while two players are left; a stage round while both sides are.</summary>
    private bool RoundGoesOn() => Handed.Party is { inMatch: true } party
        ? party.HeldSeatsLeft(gameManager!.currPlayer) > 1
        : gameManager!.currPlayer > 0 && gameManager.currAI > 0;

    private void TraceParty()
    {
        var trace = gameManager?.Trace;
        if (trace is null)
        {
            return;
        }
        Span<int> seats = stackalloc int[MAX_PLAYER];
        for (var i = 0; i < usedPlayer.Count; i++)
        {
            seats[i] = usedPlayer[i].GetComponentInChildren<Player>()?.partySeat ?? -1;
        }
        var party = Handed.Party;
        trace.Begin("stage").Add("party", party.party).Add("match", party.match)
            .Add("players", _partyRow.totalPlayer).Add("ai", _partyRow.totalAI).Add("bomb", _partyRow.typeBomb)
            .Add("arena", _partyRow.typeArena).Add("seats", seats[..usedPlayer.Count]).End();
        TraceAssists();
    }
}
