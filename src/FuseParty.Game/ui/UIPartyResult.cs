using System.Globalization;
using System.Text;
using FuseParty.Game.Audio;
using FuseParty.Game.Core;
using FuseParty.Game.Online;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;

namespace FuseParty.Game.UI;

/// <summary>
/// After a party match: who went out in which order, who won it and the wins so far. The next match
/// starts from here; once a player has taken the party it offers a new party or the main menu.
/// </summary>
public sealed class UIPartyResult : Component, IGamePartsUser
{
    /// <summary>The game's parts, handed over when this was made.</summary>
    public GameParts? Parts { get; set; }

    private GameParts Handed => GameParts.Of(this);

    public UiText? title;
    public UiText? winnerText;
    public UiText? outText;
    public UiText?[] winsText = new UiText?[PartyManager.MAX_SEATS];
    public UiImage?[] winsPlate = new UiImage?[PartyManager.MAX_SEATS];
    public UiButton? next;
    public UiText? nextLabel;

    /// <summary>The assists the match was played with (online, the host's), when any was on.</summary>
    public UiText? assists;
    public UiButton? mainMenu;

    private readonly StringBuilder _line = new();

    protected override void OnBeforeFirstTick()
    {
        next?.AddClickHandler(Next);
        mainMenu?.AddClickHandler(MainMenu);
    }

    protected override void OnShown()
    {
        if (Handed.Party is not { } party)
        {
            return;
        }
        var seated = party.seats.Count;
        var won = party.winner >= 0 ? PartyManager.SeatLabels[party.winner] : "";
        SetText(title, party.partyOver
            ? won + " TAKES THE PARTY!"
            : "MATCH " + party.match.ToString(CultureInfo.InvariantCulture));
        SetText(winnerText, WinnerLine(party, won));
        SetText(outText, OutLine(party));
        for (var i = 0; i < winsText.Length; i++)
        {
            winsPlate[i]?.SceneObject.SetActive(i < seated);
            if (winsText[i] is { } line && i < seated)
            {
                line.Text = PartyManager.SeatLabels[i] + ": " + party.wins[i].ToString(CultureInfo.InvariantCulture)
                    + " of " + party.winsToTake.ToString(CultureInfo.InvariantCulture) + " wins";
            }
        }
        SetText(nextLabel, party.partyOver ? "NEW PARTY" : "NEXT MATCH");
        SetText(assists, ResultCard.AssistsLine(Handed.Game.ActiveAssists));
    }

    /// <summary>The next match, or after the party's last one, the lobby with the same seats.</summary>
    public void Next()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        SceneObject.SetActive(false);
        if (Handed.Party is not { } party)
        {
            return;
        }
        if (party.partyOver)
        {
            Handed.Ui.SetUIState(UISTATE.LOBBY);
            return;
        }
        party.StartMatch();
    }

    public void MainMenu()
    {
        Handed.Audio.PlaySound(SFX.BUTTON);
        // Online, the main menu leaves the party, as the lobby's back does: a machine still in it
        // would be taken into the host's next match from under the main menu.
        Handed.Online.Leave();
        SceneObject.SetActive(false);
        Handed.Ui.SetUIState(UISTATE.MAINMENU);
    }

    /// <summary>"P1 wins the match", or, when players' leaving ended it, who left: "P1 wins: P2 left".</summary>
    private string WinnerLine(PartyManager party, string won)
    {
        if (party.endedByLeaving == 0)
        {
            return party.winner >= 0 ? won + " wins the match" : "Nobody wins: the last players went out together";
        }
        _line.Clear();
        _line.Append(party.winner >= 0 ? won + " wins: " : "Nobody wins: ");
        var n = 0;
        for (var seat = 0; seat < PartyManager.MAX_SEATS; seat++)
        {
            if ((party.endedByLeaving & (1 << seat)) != 0)
            {
                _line.Append(n++ > 0 ? " and " : "").Append(PartyManager.SeatLabels[seat]);
            }
        }
        return _line.Append(" left").ToString();
    }

    private string OutLine(PartyManager party)
    {
        _line.Clear();
        _line.Append("Out: ");
        if (party.outOrder.Count == 0)
        {
            _line.Append("nobody");
        }
        for (var i = 0; i < party.outOrder.Count; i++)
        {
            var seat = party.outOrder[i];
            if (i > 0)
            {
                // Players who went out in the same round are joined by "and", later rounds by "then".
                var together = party.OutRound(seat) == party.OutRound(party.outOrder[i - 1]);
                _line.Append(together ? " and " : ", then ");
            }
            _line.Append(PartyManager.SeatLabels[seat]);
        }
        return _line.ToString();
    }

    private static void SetText(UiText? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
