using FuseParty.Game.Core;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Party;

/// <summary>The party players' contestants differ by more than a ring and a label: the shirt takes the seat's colour.</summary>
public sealed class SeatLookTests
{
    [Fact]
    public void EachSeatsContestantWearsAShirtOfItsColourUntilItLeaves()
    {
        using var p = new PartyFixture();
        p.StartParty(players: 3, ai: 2);

        var shirts = new List<System.Numerics.Vector4>();
        for (var seat = 0; seat < 3; seat++)
        {
            var player = p.PlayerOfSeat(seat);
            var colour = PartyManager.SeatColours[seat];
            foreach (var part in player.shirt)
            {
                var tint = part!.Material!.Color;
                // A shade of the seat's own colour: the same hue, a little darker.
                Assert.Equal(colour.X * 0.8f, tint.X, 3);
                Assert.Equal(colour.Y * 0.8f, tint.Y, 3);
                Assert.Equal(colour.Z * 0.8f, tint.Z, 3);
            }
            shirts.Add(player.shirt[0]!.Material!.Color);
        }
        Assert.Equal(3, shirts.Distinct().Count());

        var first = p.PlayerOfSeat(0);
        first.LeaveSeat();
        // Back in the blue every player wears outside a party.
        Assert.Equal(FuseParty.Host.Rendering.Material.Rgb(40, 120, 235), first.shirt[0]!.Material!.Color);
    }
}
