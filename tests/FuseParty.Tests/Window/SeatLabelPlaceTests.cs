using System.Numerics;
using FuseParty.Rendering;

namespace FuseParty.Tests.Window;

/// <summary>A seat's label and the gauge of the bomb its contestant holds are both drawn where each can be read.</summary>
public sealed class SeatLabelPlaceTests
{
    private static readonly Vector2 Label = new(60, 30);

    [Theory]
    // The gauge right under the label, as over a held bomb: the label moves up, clear of the gauge.
    [InlineData(300, 200, 300, 210, 25)]
    [InlineData(300, 200, 320, 170, 25)]
    // The label's lower edge just inside the gauge's reach.
    [InlineData(300, 200, 300, 239, 25)]
    public void ALabelTheGaugeWouldCoverMovesAboveIt(float x, float y, float gx, float gy, float reach)
    {
        var moved = WorldLabelLayer.LabelClearOf(new Vector2(x, y), Label, new Vector2(gx, gy), reach);

        Assert.Equal(x, moved.X);
        Assert.True(moved.Y + (Label.Y / 2) <= gy - reach, $"the label's foot at {moved.Y + (Label.Y / 2)} is inside the gauge, whose top is {gy - reach}");
    }

    [Theory]
    // Above, beside and below a gauge the label is left where it is.
    [InlineData(300, 200, 300, 260, 25)]
    [InlineData(300, 200, 400, 200, 25)]
    [InlineData(300, 200, 300, 140, 25)]
    public void ALabelClearOfEveryGaugeStaysWhereItIs(float x, float y, float gx, float gy, float reach)
    {
        Assert.Equal(new Vector2(x, y), WorldLabelLayer.LabelClearOf(new Vector2(x, y), Label, new Vector2(gx, gy), reach));
    }
}
