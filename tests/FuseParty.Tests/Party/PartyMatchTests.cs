/*
 * Plays party matches from the hand-out of the bomb to the result screen and checks whose button
 * throws, who wins and what the party keeps. AimHandOut chooses the contestants who receive the
 * bombs, by their index in usedPlayer, and is called before RunToPlay or RunToResult so that the
 * outcome doesn't hang on chance. Throw tests wait for the bomb to arrive, press, and read isDone
 * on the holder; match tests run to the end and read Party and Result.
 */
using FuseParty.Game.Core;
using FuseParty.Host.Input;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Party;

public sealed class PartyMatchTests
{
    /// <summary>
    /// Who presses while P2 holds the bomb: P2, the two other seated players together, or nobody's
    /// key but a tap on the screen.
    /// </summary>
    public enum Press
    {
        OwnKey,
        OtherPlayersKey,
        Tap,
    }

    [Theory]
    [InlineData(Press.OwnKey, true)]
    [InlineData(Press.OtherPlayersKey, false)]
    [InlineData(Press.Tap, false)]
    public void ASeatedContestantThrowsOnlyOnItsOwnPlayersButton(Press press, bool throws)
    {
        using var f = new PartyFixture();
        f.StartParty(players: 3, ai: 0);
        f.AimHandOut(1);
        f.RunToPlay();
        var holder = f.PlayerOfSeat(1);
        var thrower = holder.c!;
        // The press counts only once the bomb has arrived and the holder is ready. Pressing
        // earlier would leave the refused cases passing for the wrong reason.
        f.Screens.Host.RunUntil(() => holder.b is { isDone: true } && thrower.isDone, 120, "the bomb reaching P2");

        switch (press)
        {
            case Press.OwnKey:
                f.PressKeys(1);
                break;
            case Press.OtherPlayersKey:
                f.PressKeys(0, 2);
                break;
            default:
                f.Screens.Tap();
                break;
        }

        // A throw starts at once: the thrower lets go of the bomb it held.
        Assert.Equal(!throws, thrower.isDone);
    }

    [Theory]
    // M takes the first seat and C the second, so each seat's number differs from its key's place.
    // the seat holding the bomb, the party key pressed (0 Left Shift, 1 C, 2 M, 3 Right Ctrl), whether it throws
    [InlineData(0, 2, true)]
    [InlineData(0, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, false)]
    public void SeatsTakenOutOfKeyOrderThrowWithTheirOwnKeys(int seat, int key, bool throws)
    {
        using var f = new PartyFixture();
        f.OpenLobby();
        f.PressKeys(2);
        f.PressKeys(1);
        Assert.Equal("P1  \u00B7  M", f.Lobby.seatText[0]!.Text);
        Assert.Equal("P2  \u00B7  C", f.Lobby.seatText[1]!.Text);
        f.Party.aiCount = 1;
        f.Screens.Press(f.Lobby.start!);
        var holder = f.PlayerOfSeat(seat);
        Assert.Equal(seat, holder.partySeat);
        // AimHandOut wants a place in usedPlayer, so the seat's contestant is looked up there
        // rather than passing the seat number.
        f.AimHandOut(f.Screens.Stage.usedPlayer.IndexOf(f.Screens.Stage.player[seat]));
        f.RunToPlay();
        var thrower = holder.c!;
        f.Screens.Host.RunUntil(() => holder.b is { isDone: true } && thrower.isDone, 120, "the bomb reaching the seat's contestant");

        // With seat 0 holding, key 2 throws because M took that seat. Key 1 belongs to seat 1 and
        // key 0 to no seat, so both leave the bomb where it is.
        f.PressKeys(key);

        Assert.Equal(!throws, thrower.isDone);
    }

    [Fact]
    public void TheLastHumanLeftWinsTheMatchAndThePartyEndsAtTheWinsSetInTheLobby()
    {
        // One bomb goes to player 0, who never throws and goes out, leaving player 1 as the last
        // human. The computer still standing doesn't matter, and with wins set to 1 this single
        // match ends the party.
        using var f = new PartyFixture();
        f.StartParty(players: 2, ai: 1, wins: 1);
        f.AimHandOut(0);
        f.RunToResult();

        Assert.False(f.Party.inMatch);
        Assert.Equal(new[] { 0 }, f.Party.outOrder);
        Assert.Equal(1, f.Party.winner);
        Assert.Equal(new[] { 0, 1, 0, 0 }, f.Party.wins);
        Assert.True(f.Party.partyOver);
        Assert.Equal("P2 TAKES THE PARTY!", f.Result.title!.Text);
        Assert.Equal("NEW PARTY", f.Result.nextLabel!.Text);
        Assert.False(ScreenFixture.Shown(f.Screens.Ui.UIResult), "a match never rates a stage");

        f.Screens.Press(f.Result.next!);
        Assert.True(ScreenFixture.Shown(f.Screens.Ui.UILobby), "after the party the lobby comes back with the same seats");
        Assert.Equal(2, f.Party.seats.Count);
    }

    [Fact]
    public void HumansGoingOutInTheSameRoundLeaveTheMatchWithoutAWinner()
    {
        using var f = new PartyFixture();
        // Five contestants: a round of two bombs, both aimed at the two players, who never throw.
        f.StartParty(players: 2, ai: 3, wins: 3);
        f.AimHandOut(0, 1);
        f.RunToResult();

        Assert.Equal(-1, f.Party.winner);
        Assert.Equal(2, f.Party.outOrder.Count);
        // Equal rounds are what make this a draw: neither player outlasted the other, so nobody's
        // wins go up and the party carries on to match 2.
        Assert.Equal(f.Party.OutRound(0), f.Party.OutRound(1));
        Assert.Equal(new int[4], f.Party.wins);
        Assert.False(f.Party.partyOver);
        Assert.Contains(" and ", f.Result.outText!.Text);
        Assert.Equal("NEXT MATCH", f.Result.nextLabel!.Text);

        f.Screens.Press(f.Result.next!);
        Assert.True(f.Party.inMatch);
        Assert.Equal(2, f.Party.match);
    }

    [Fact]
    public void PartyPlayLeavesThePreferenceFileByteForByteUnchanged()
    {
        using var f = new PartyFixture(preferences: new Dictionary<string, int> { ["Latest"] = 3, ["level"] = 3, ["_level1"] = 3, ["_level2"] = 3 });
        // The extra life is granted before the bytes are read, so anything it writes belongs to
        // the state being compared.
        f.Screens.Game.RewardAdsExtraHealth(true);
        var before = File.ReadAllBytes(f.Screens.PreferencePath);

        f.StartParty(players: 2, ai: 2, wins: 1);
        // Index 2 is the first contestant after the two players, so the bomb starts with a
        // computer.
        f.AimHandOut(2);
        f.RunToPlay();
        // Let the computers throw the bomb around until a player is out.
        f.RunToResult();
        f.Screens.Press(f.Result.mainMenu!);

        Assert.Equal(before, File.ReadAllBytes(f.Screens.PreferencePath));
        Assert.True(f.Screens.Game.extraHealth, "the extra life waits for the next stage");
        Assert.True(ScreenFixture.Shown(f.Screens.Ui.UIMainmenu));
    }
}
