/*
 * Draws into one WrittenFrame, replays its recording into a second, and compares the text
 * descriptions of the two recordings, so no window is needed to see whether a call lost or changed
 * an argument. Issue holds one sample call for each DrawKind; the tests use it singly, as a whole
 * frame, and twice over to check that recording starts afresh. Another test takes its calls from a
 * real party's warning glow instead. The last test is separate and checks only the arithmetic and
 * text of BaselineFigures. The sample meshes share one block of native memory, which lives as long
 * as the test object.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using FuseParty.Bench;
using FuseParty.Game.Actors;
using FuseParty.Rendering;
using FuseParty.Tests.Party;
using FuseParty.Tests.Support;
using FuseParty.Window;
using Raylib_cs;
using DrawCalls = FuseParty.Rendering.DrawCalls;

namespace FuseParty.Tests.Window;

/// <summary>
/// The window benchmark's baseline: a recording holds the calls of exactly one frame, its replay
/// issues every kind of call as the game drew it, and the printed ratio is the game's median over
/// the baseline's.
/// </summary>
public sealed unsafe class DrawRecordingTests : IDisposable
{
    /// <summary>
    /// Material holds a raw pointer to its maps, so they are kept in native memory, which the
    /// garbage collector does not move. Zeroing gives the maps that no test sets a known content.
    /// This object owns the block, and xUnit makes a new object for each test case, so colours
    /// written by one case do not reach another.
    /// </summary>
    private readonly MaterialMap* _maps = (MaterialMap*)NativeMemory.AllocZeroed((nuint)(sizeof(MaterialMap) * 12));

    /// <summary>
    /// xUnit calls this after the test case has ended, so the block outlives the replays made
    /// inside it.
    /// </summary>
    public void Dispose() => NativeMemory.Free(_maps);

    /// <summary>Every kind of call the drawing door records, by name (the kinds are the window's own).</summary>
    public static TheoryData<string> EveryKind()
    {
        var data = new TheoryData<string>();
        // The rows come from the enum itself, so a newly added kind gets a row at once and fails
        // in Issue until a sample call is written for it.
        foreach (var kind in Enum.GetNames<DrawKind>())
        {
            data.Add(kind);
        }
        return data;
    }

    /// <summary>One call of <paramref name="kind"/>, with arguments unlike any default, as a layer would make it.</summary>
    private void Issue(DrawCalls draw, DrawKind kind, string text = "Stage 7")
    {
        // The two colours differ in all four channels, alpha included, so a gradient replayed with
        // its ends swapped gives a different description.
        var colour = new Color(200, 120, 40, 230);
        var other = new Color(10, 60, 250, 0);
        var rect = new Rectangle(12.5f, 40f, 300f, 72f);
        switch (kind)
        {
            case DrawKind.Clear:
                draw.ClearBackground(new Color(26, 26, 31, 255));
                break;
            case DrawKind.Begin3D:
                draw.BeginMode3D(new Camera3D(new Vector3(0, 14, 16), new Vector3(0, 1, 0), Vector3.UnitY, 50f, CameraProjection.Perspective));
                break;
            case DrawKind.End3D:
                draw.EndMode3D();
                break;
            case DrawKind.ShaderFloat:
                draw.ShaderFloat(new Shader { Id = 4 }, 7, 0.35f);
                break;
            case DrawKind.ShaderVec3:
                draw.ShaderVec3(new Shader { Id = 4 }, 8, new Vector3(-0.4f, -1f, -0.3f));
                break;
            case DrawKind.Mesh:
                // The colour reaches the call only through the maps pointer, so it has to be
                // written before the mesh is drawn.
                _maps[(int)MaterialMapIndex.Albedo].Color = colour;
                draw.Mesh(new Mesh { VertexCount = 24, VaoId = 11 }, new Material { Shader = new Shader { Id = 4 }, Maps = _maps }, Matrix4x4.CreateTranslation(1, 2, 3));
                break;
            case DrawKind.FlushBatch:
                draw.FlushBatch();
                break;
            case DrawKind.DepthMask:
                draw.DepthMask(false);
                break;
            case DrawKind.RectangleV:
                draw.RectangleV(new Vector2(5, 6), new Vector2(70, 80), colour);
                break;
            case DrawKind.RectangleRounded:
                draw.RectangleRounded(rect, 0.3f, 8, colour);
                break;
            case DrawKind.RectangleRoundedLines:
                draw.RectangleRoundedLines(rect, 0.4f, 6, 2.5f, colour);
                break;
            case DrawKind.RectangleGradientV:
                draw.RectangleGradientV(0, 912, 540, 48, other, colour);
                break;
            case DrawKind.RectangleGradientH:
                draw.RectangleGradientH(492, 0, 48, 960, other, colour);
                break;
            case DrawKind.RectangleLines:
                draw.RectangleLines(rect, 3f, colour);
                break;
            case DrawKind.CircleGradient:
                draw.CircleGradient(50, 60, 12.5f, colour, other);
                break;
            case DrawKind.Ring:
                draw.Ring(new Vector2(270, 400), 14.9f, 24f, -90f, 126f, 48, colour);
                break;
            case DrawKind.Triangle:
                draw.Triangle(new Vector2(1, 2), new Vector2(30, 4), new Vector2(15, 40), colour);
                break;
            case DrawKind.Line:
                draw.Line(new Vector2(3, 4), new Vector2(300, 40), 2f, colour);
                break;
            case DrawKind.BeginScissor:
                draw.BeginScissor(10, 20, 300, 40);
                break;
            case DrawKind.EndScissor:
                draw.EndScissor();
                break;
            case DrawKind.Texture:
                draw.Texture(new Texture2D { Id = 9, Width = 64, Height = 32 }, new Rectangle(0, 0, 64, 32), new Rectangle(10, 10, 128, 64), colour);
                break;
            case DrawKind.Text:
                // The text is ended with a zero byte, but the length passed leaves that byte out:
                // "Stage 7" makes 8 bytes and is passed as 7.
                var utf8 = System.Text.Encoding.UTF8.GetBytes(text + "\0");
                fixed (byte* p = utf8)
                {
                    // The bytes are pinned only inside this block. Replay happens later, so a
                    // recording must not depend on this pointer still being good.
                    draw.Text(new Font { BaseSize = 32, Texture = new Texture2D { Id = 5 } }, p, utf8.Length - 1, new Vector2(20, 30), 24f, 1f, colour);
                }
                break;
            case DrawKind.ShaderVectors:
                // The address is invented and points to no memory of the test. It can be stored
                // and compared, but reading through it while recording or replaying would crash
                // the run.
                draw.ShaderVectors(new Shader { Id = 4 }, 9, (float*)0x6000, 14);
                break;
            case DrawKind.MeshBuffer:
                // Another invented address, to be carried along and not read. The size of 96 bytes
                // fits the mesh's 24 vertices at four colour bytes each.
                draw.MeshBuffer(new Mesh { VertexCount = 24, VaoId = 11 }, Mesh.VboIdIndexColors, (void*)0x5000, 96);
                break;
            case DrawKind.TriangleStrip:
                // The point (28, 6) appears twice, which gives the last two triangles of the strip
                // no area. The repeat is part of the call and must still be there after replay.
                draw.TriangleStrip([new Vector2(10, 0), new Vector2(10, 6), new Vector2(28, 0), new Vector2(28, 6), new Vector2(28, 6), new Vector2(46, 0)], colour);
                break;
            case DrawKind.TriangleFan:
                draw.TriangleFan([new Vector2(50, 50), new Vector2(60, 40), new Vector2(40, 40), new Vector2(45, 60)], colour);
                break;
            default:
                // Throwing keeps an unknown kind from passing silently with nothing drawn.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "a kind of call this test does not issue yet");
        }
    }

    private void IssueEveryKind(DrawCalls draw)
    {
        foreach (var kind in Enum.GetValues<DrawKind>())
        {
            Issue(draw, kind);
        }
        // A second text, so the text of one frame is more than one call's.
        Issue(draw, DrawKind.Text, "P2 is out!");
        // A second mesh of the same material in another colour, as contestants share theirs.
        _maps[(int)MaterialMapIndex.Albedo].Color = new Color(30, 200, 90, 255);
        // This mesh uses the same maps block as the first, whose colour has just been overwritten.
        // A mesh colour therefore has to be taken when the call is made; read later, both meshes
        // would show the new one.
        draw.Mesh(new Mesh { VertexCount = 36, VaoId = 12 }, new Material { Shader = new Shader { Id = 4 }, Maps = _maps }, Matrix4x4.CreateScale(2f));
    }

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void EveryKindOfCallIsReplayedAsItWasDrawn(string kindName)
    {
        var kind = Enum.Parse<DrawKind>(kindName);
        var drawn = new WrittenFrame();
        Issue(drawn.Draw, kind);
        var replayed = new WrittenFrame();

        drawn.Recording.Replay(replayed.Draw);

        var expected = WrittenFrame.Describe(drawn.Recording);
        // Shows that exactly one call of the right kind was recorded. Without it, two empty
        // recordings would match and the test would pass for a call that was never recorded.
        Assert.Equal(kind, Assert.Single(drawn.Recording.Calls.ToArray()).Kind);
        Assert.Equal(expected, WrittenFrame.Describe(replayed.Recording));
    }

    /// <summary>
    /// Covers what single calls cannot: the order of a long frame, and texts and meshes that appear
    /// more than once and must keep their own contents.
    /// </summary>
    [Fact]
    public void AFrameOfEveryKindMatchesItsReplayCallForCall()
    {
        var drawn = new WrittenFrame();
        IssueEveryKind(drawn.Draw);
        var replayed = new WrittenFrame();

        drawn.Recording.Replay(replayed.Draw);

        Assert.Equal(WrittenFrame.Describe(drawn.Recording), WrittenFrame.Describe(replayed.Recording));
    }

    [Fact]
    public void RecordingAgainHoldsOneFrameNotTwo()
    {
        // A new WrittenFrame is already recording, so the first pass needs no call to Record.
        var frame = new WrittenFrame();
        IssueEveryKind(frame.Draw);
        var once = WrittenFrame.Describe(frame.Recording);

        // The benchmark records the frame after each block into the same recording.
        frame.Draw.Record(frame.Recording);
        // The first pass left the second mesh's colour in the shared map, but Issue writes its own
        // colour before drawing the first mesh, so both passes make the same calls.
        IssueEveryKind(frame.Draw);

        Assert.Equal(once, WrittenFrame.Describe(frame.Recording));
    }

    [Fact]
    public void AFrameWithTheWarningGlowShowingMatchesItsReplay()
    {
        using var p = new PartyFixture();
        p.StartParty(players: 2, ai: 2);
        p.RunToPlay();
        var con = p.Screens.Game.VibrateCon!;
        // Both seats warned at once: the glow's four bands in two colours.
        con.Vib(300, p.PlayerOfSeat(0).SceneObject.GetComponentInParent<Character>());
        con.Vib(300, p.PlayerOfSeat(1).SceneObject.GetComponentInParent<Character>());
        var drawn = new WrittenFrame();
        new VibrationPulse(p.Screens.Scene).Draw(drawn.Painter);
        var kinds = drawn.Calls.Select(c => c.Kind).ToArray();
        Assert.Equal(
            [DrawKind.RectangleGradientV, DrawKind.RectangleGradientV, DrawKind.RectangleGradientH, DrawKind.RectangleGradientH],
            kinds.Take(4));
        // Then the warning tape's dashes over the bands' outer rim, in one strip.
        Assert.Equal(DrawKind.TriangleStrip, Assert.Single(kinds.Skip(4)));
        Assert.NotEmpty(drawn.FilledRectangles());
        var replayed = new WrittenFrame();

        drawn.Recording.Replay(replayed.Draw);

        Assert.Equal(WrittenFrame.Describe(drawn.Recording), WrittenFrame.Describe(replayed.Recording));
    }

    /// <summary>
    /// Medians are taken from unsorted samples. In the last row the middle values are 5.03 and
    /// 4.99, and 5.03 / 4.99 is about 1.00802, printed as 1.008.
    /// </summary>
    [Theory]
    // The game's frames took a median of 5 ms and the replays of 2.5 ms: the game doubles the cost.
    [InlineData(new[] { 6.0, 4.0, 5.0 }, new[] { 2.0, 3.0, 2.5 }, "game/baseline 540x960: 5.00 ms / 2.50 ms = 2.000")]
    // A game that adds nothing shows 1; the outliers move neither median.
    [InlineData(new[] { 9.0, 4.0, 4.0, 4.0, 100.0 }, new[] { 4.0, 4.0, 1.0, 4.0, 50.0 }, "game/baseline 540x960: 4.00 ms / 4.00 ms = 1.000")]
    [InlineData(new[] { 5.03, 4.9, 5.2 }, new[] { 4.99, 4.8, 5.1 }, "game/baseline 540x960: 5.03 ms / 4.99 ms = 1.008")]
    public void ThePrintedRatioIsTheGamesMedianOverTheBaselines(double[] game, double[] baseline, string line)
    {
        var figures = BaselineFigures.Of(game, baseline);

        Assert.Equal(line, figures.RatioLine(540, 960));
        // With only three or five samples the 95th percentile is expected to be the largest one,
        // such as 100 in the second row. Longer rows could need another expectation.
        Assert.Equal(game.Max(), figures.GameP95);
        Assert.Equal(baseline.Max(), figures.BaselineP95);
    }
}
