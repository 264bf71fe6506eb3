using System.Numerics;
using FuseParty.Game.Actors;
using FuseParty.Game.Core;
using FuseParty.Rendering;
using FuseParty.Tests.Support;
using FuseParty.Window;

namespace FuseParty.Tests.Party;

/// <summary>On a shared screen a warning says whose it is: the glow takes the warned seat's colour, and that seat's label throbs.</summary>
public sealed class SeatGlowTests
{
    /// <summary>The single-play glow, as the window draws it: warm orange.</summary>
    private static readonly Vector3 WarmGlow = new(1f, 0.55f, 0.15f);

    /// <summary>
    /// Seat colours carry an alpha that the glow colours lack, so it is dropped before comparing.
    /// </summary>
    private static Vector3 Rgb(Vector4 c) => new(c.X, c.Y, c.Z);

    /// <summary>The round's first bomb held high by this contestant in its last counts, so it warns on the next tick.</summary>
    private static Ball WarnNextTick(PartyFixture p, Character holder)
    {
        var stage = p.Screens.Stage;
        var ball = stage.bomb[stage.currBomb].GetComponent<Ball>()!;
        ball.Transform.Position = new Vector3(0, 6, 0);
        ball.c = holder;
        ball.isDone = true;
        ball.isAllow = true;
        ball.shortTimer = 3;
        ball.shortCounter = 30;
        // The timers are set by hand so that a single frame brings the warning. This one stays
        // above 0 because a held bomb whose longTimer is 0 explodes instead.
        ball.longTimer = 2;
        ball.longCounter = 30;
        return ball;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TheGlowTakesTheColourOfTheSeatWhoseHolderTheBombWarns(int seat)
    {
        using var p = new PartyFixture();
        p.StartParty(players: 3, ai: 2);
        p.RunToPlay();
        var player = p.PlayerOfSeat(seat);
        var holder = player.SceneObject.GetComponentInParent<Character>()!;
        WarnNextTick(p, holder);

        p.Screens.Host.StepFrame();
        var vibrator = p.Screens.Scene.Vibrator;

        Assert.Equal(300, vibrator.Latest!.Value.Milliseconds);
        Assert.Equal(seat, vibrator.Latest.Value.Holder);
        // With one seat warned, both colours of the glow are that seat's.
        Assert.Equal((Rgb(PartyManager.SeatColours[seat]), Rgb(PartyManager.SeatColours[seat])), VibrationPulse.Colours(vibrator));
        Assert.True(player.label!.PulseAt(p.Screens.Scene.Clock.FrameCount) > 0f, "the seat's label throbs with the glow");
        // Only the three seats have labels to check, and the unwarned ones must not throb at all.
        for (var other = 0; other < 3; other++)
        {
            if (other != seat)
            {
                Assert.Equal(0f, p.PlayerOfSeat(other).label!.PulseAt(p.Screens.Scene.Clock.FrameCount));
            }
        }
    }

    [Fact]
    public void TwoSeatsWarnedInOneFrameShowBothColours()
    {
        using var p = new PartyFixture();
        p.StartParty(players: 3, ai: 2);
        p.RunToPlay();
        var con = p.Screens.Game.VibrateCon!;
        var one = p.PlayerOfSeat(0).SceneObject.GetComponentInParent<Character>();
        var two = p.PlayerOfSeat(1).SceneObject.GetComponentInParent<Character>();

        // No frame is stepped between the two calls. Both requests therefore fall in the same
        // frame, and neither may replace the other.
        con.Vib(300, one);
        con.Vib(150, two);

        var (first, second) = VibrationPulse.Colours(p.Screens.Scene.Vibrator);
        Assert.Equal(Rgb(PartyManager.SeatColours[0]), first);
        Assert.Equal(Rgb(PartyManager.SeatColours[1]), second);
    }

    /// <summary>The edges as the window draws them: (top, left) in the first colour, (bottom, right) in the second.</summary>
    private static (Raylib_cs.Color Top, Raylib_cs.Color Left, Raylib_cs.Color Bottom, Raylib_cs.Color Right) DrawnEdges(PartyFixture p)
    {
        var frame = new FuseParty.Tests.Support.WrittenFrame(540, 960);
        new VibrationPulse(p.Screens.Scene).Draw(frame.Painter);
        var calls = frame.Calls;
        var vertical = calls.Where(c => c.Kind == DrawKind.RectangleGradientV).ToArray();
        var horizontal = calls.Where(c => c.Kind == DrawKind.RectangleGradientH).ToArray();
        Assert.Equal(2, vertical.Length);
        Assert.Equal(2, horizontal.Length);
        // Each band fades from the window's edge inwards: the edge's colour is the opaque end.
        var top = vertical.Single(c => c.R.Y == 0f);
        var bottom = vertical.Single(c => c.R.Y > 0f);
        var left = horizontal.Single(c => c.R.X == 0f);
        var right = horizontal.Single(c => c.R.X > 0f);
        return (top.A, left.A, bottom.B, right.B);
    }

    private static Raylib_cs.Color Opaque(Vector4 colour) => SceneRenderer.ColorOf(colour with { W = 1f });

    private static Raylib_cs.Color Opaque(Raylib_cs.Color drawn) => drawn with { A = 255 };

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(4, false)]
    public void TheGlowShowsTwoColoursOnlyForTwoWarningsOfOneFrame(int framesApart, bool both)
    {
        using var p = new PartyFixture();
        p.StartParty(players: 3, ai: 2);
        p.RunToPlay();
        p.Screens.Game.isGameplay = false; // no fuse burns: the two warnings below are the only ones
        var con = p.Screens.Game.VibrateCon!;
        var one = p.PlayerOfSeat(0);
        var two = p.PlayerOfSeat(1);

        con.Vib(300, one.SceneObject.GetComponentInParent<Character>());
        for (var i = 0; i < framesApart; i++)
        {
            p.Screens.Host.StepFrame();
        }
        con.Vib(300, two.SceneObject.GetComponentInParent<Character>());

        var (top, left, bottom, right) = DrawnEdges(p);
        // The colour of a seat is the one its contestant's cap wears.
        var first = Opaque(both ? one.cap!.Material!.Color : two.cap!.Material!.Color);
        var second = Opaque(two.cap!.Material!.Color);
        Assert.Equal((first, first, second, second), (Opaque(top), Opaque(left), Opaque(bottom), Opaque(right)));
    }

    [Fact]
    public void InSinglePlayTheGlowStaysWarm()
    {
        using var f = new FuseParty.Tests.Support.ScreenFixture();
        f.RunToMenu();
        f.StartFromMenu();
        f.TapThroughCountdown();
        var human = f.Stage.usedPlayer[0].GetComponentInChildren<Character>()!;

        f.Game.VibrateCon!.Vib(300, human);

        Assert.Equal(-1, f.Scene.Vibrator.Latest!.Value.Holder);
        Assert.Equal((WarmGlow, WarmGlow), VibrationPulse.Colours(f.Scene.Vibrator));
    }

    [Fact]
    public void APartyPlayerKnockedOutIsNamedOverThePlayInTheSeatsColour()
    {
        using var p = new PartyFixture();
        p.StartParty(players: 3, ai: 2);
        p.RunToPlay();
        var hud = p.Screens.Ui.uiGame!;

        // As a blast does: the seat's contestant is hidden while play runs.
        p.Screens.Stage.player[1].SetActive(false);

        // No frame is stepped after the contestant is hidden, so the hiding itself has to raise
        // the notice.
        Assert.True(hud.KnockOutShown);
        Assert.Equal("P2 is out!", hud.knockOut!.Text);
        Assert.Equal(PartyManager.SeatColours[1], hud.knockOutPlate!.Color);
    }
}
