/*
 * Checks how buttons, images, text and animators come out in the canvas's draw list: which sprite,
 * what colour and what size. A test puts a screen on the canvas, changes a button, presses it or
 * plays a clip, and reads the resulting commands through CommandOf or BuildDrawList. Changed
 * properties show in the next list straight away, but clips and the fading of a press move on only
 * as frames are stepped. The last test counts allocations instead of looks.
 */
using System.Numerics;
using FuseParty.Host.Animation;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Ui;

public sealed class UiLookTests
{
    /// <summary>
    /// The four fills differ, so the colour of a command tells which sprite was drawn.
    /// </summary>
    private static readonly Sprite Normal = Sprite.Rounded("Normal", new Vector4(0.2f, 0.8f, 0.3f, 1), 24);
    private static readonly Sprite Highlighted = Sprite.Rounded("Highlighted", new Vector4(0.3f, 0.9f, 0.4f, 1), 24);
    private static readonly Sprite Pressed = Sprite.Rounded("Pressed", new Vector4(0.1f, 0.6f, 0.2f, 1), 24);
    private static readonly Sprite Disabled = Sprite.Rounded("Disabled", new Vector4(0.5f, 0.5f, 0.5f, 1), 24);

    [Fact]
    public void AButtonDrawsTheSpriteOfItsState()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Screen");
        var button = UiFixture.Button(screen, "Tile", Vector2.Zero, new Vector2(200, 200));
        button.Sprites = new ButtonSprites(Normal, Highlighted, Pressed, Disabled);
        ui.Show(screen);
        ui.Host.StepFrame();
        Assert.Equal(Normal.GetLayer(0).Fill, ui.CommandOf(button).Color);

        button.Clickable = false;
        // No frame is stepped in between: the look follows the button's state when the list is
        // built.
        Assert.Equal(Disabled.GetLayer(0).Fill, ui.CommandOf(button).Color);

        button.Clickable = true;
        ui.Press(button);
        Assert.Equal(Pressed.GetLayer(0).Fill, ui.CommandOf(button).Color);

        // The pressed look fades back to the highlight while the pointer stays over the button.
        ui.Host.StepFrames(10);
        Assert.Equal(Highlighted.GetLayer(0).Fill, ui.CommandOf(button).Color);
        Assert.Same(button, ui.Canvas.HoveredButton);

        // A set without a disabled sprite falls back to the normal one.
        button.Sprites = new ButtonSprites(Normal);
        button.Clickable = false;
        Assert.Equal(Normal.GetLayer(0).Fill, ui.CommandOf(button).Color);
    }

    [Fact]
    public void ATargetImageKeepsItsOwnSpriteAsTheNormalLookAndSwapsInTheOthers()
    {
        using var ui = new UiFixture();
        var soundOn = Sprite.Circle("SoundOn", new Vector4(0.2f, 0.7f, 1, 1));
        var soundOff = Sprite.Circle("SoundOff", new Vector4(0.9f, 0.3f, 0.3f, 1));
        var template = UiFixture.Screen("Menu");
        var templateButton = UiFixture.Button(template, "Sound", Vector2.Zero, new Vector2(160, 160));
        var templateImage = templateButton.SceneObject.AddComponent<UiImage>();
        templateImage.Sprite = soundOn;
        // The null normal look leaves the image its own sprite; of the other states only Disabled
        // has one to swap in.
        templateButton.Sprites = new ButtonSprites(null, Disabled: Disabled);
        templateButton.TargetImage = templateImage;

        // Made from a template, as screens are: the copy's button drives the copy's image.
        var button = ui.Host.Scene.Instantiate(template, ui.Canvas.Transform).GetComponentInChildren<UiButton>()!;
        var image = button.TargetImage!;
        // Copying a screen must point TargetImage at the copied image. Were it still the
        // template's, a press here would change the template and leave the copy as it was.
        Assert.NotSame(templateImage, image);
        Assert.Same(button.SceneObject, image.SceneObject);
        ui.Host.StepFrame();

        var list = ui.Canvas.BuildDrawList(540, 960);
        // One command in all: the button draws through its image and adds nothing of its own.
        Assert.Equal(1, list.Count);
        Assert.Same(image, list[0].Source);
        Assert.Equal(soundOn.GetLayer(0).Fill, list[0].Color);

        // The set has no pressed look, so the image's own sprite stays through the press.
        button.AddClickHandler(() => image.Sprite = soundOff);
        ui.Press(button);
        Assert.Equal(soundOff.GetLayer(0).Fill, ui.CommandOf(image).Color);

        button.Clickable = false;
        Assert.Equal(Disabled.GetLayer(0).Fill, ui.CommandOf(image).Color);
        Assert.Equal(soundOn, templateImage.Sprite);
    }

    [Fact]
    public void SpriteLayersDrawInOrderWithScaledLengthsAndTheImagesTint()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Screen");
        var image = UiFixture.Image(screen, "Panel", Vector2.Zero, new Vector2(400, 200), UiFixture.Grey);
        image.Sprite = new Sprite(
            "Panel",
            new SpriteLayer(SpriteShape.RoundedRectangle, new Vector4(0, 0, 0, 0.5f)) { CornerRadius = 30, Offset = new Vector2(0, -10) },
            new SpriteLayer(SpriteShape.RoundedRectangle, new Vector4(1, 1, 1, 1))
            {
                CornerRadius = 30,
                GradientBottom = new Vector4(0.5f, 0.5f, 1, 1),
                OutlineColor = new Vector4(0, 0, 0, 1),
                OutlineWidth = 6,
            });
        // The tint is multiplied into each layer's fill and gradient, channel by channel: the
        // gradient end (0.5, 0.5, 1) times (1, 0.5, 0.5) gives (0.5, 0.25, 0.5).
        image.Color = new Vector4(1, 0.5f, 0.5f, 1);
        ui.Show(screen);

        var list = ui.Canvas.BuildDrawList(540, 960);

        Assert.Equal(2, list.Count);
        var shadow = list[0];
        var face = list[1];
        // Offsets point up in units but pixels count down, so -10 at half scale puts the shadow 5
        // px lower. Corner radius and outline width are halved likewise: 30 to 15 and 6 to 3.
        Assert.Equal(face.Rect.Y + 5, shadow.Rect.Y, 3);
        Assert.Equal(15f, face.CornerRadius, 3);
        Assert.Equal(3f, face.OutlineWidth, 3);
        Assert.True(face.HasGradient);
        Assert.Equal(new Vector4(1, 0.5f, 0.5f, 1), face.Color);
        Assert.Equal(new Vector4(0.5f, 0.25f, 0.5f, 1), face.GradientBottom);
        Assert.False(shadow.HasGradient);
        Assert.Equal(0.5f, shadow.Color.W, 4);
    }

    [Fact]
    public void AnAnimatorOnAParentFadesMovesAndScalesEverythingBelowIt()
    {
        using var ui = new UiFixture();
        var screen = UiFixture.Screen("Loading");
        // Alpha runs from 1 to 0 over one second, and it reaches everything below the screen, the
        // star included.
        screen.AddComponent<Animator>()
            .AddState("LoadingFade", new AnimationClip(false, new PoseKey(0, Vector3.Zero, Vector3.Zero), new PoseKey(1, Vector3.Zero, Vector3.Zero, Alpha: 0)));
        var panel = new SceneObject("Panel", screen);
        UiRect.Stretched(panel).Alpha = 0.5f;
        var text = new SceneObject("Text", panel);
        UiRect.Centered(text, Vector2.Zero, new Vector2(400, 100));
        var label = text.AddComponent<UiText>();
        label.Text = "Loading.";
        label.Color = new Vector4(1, 1, 1, 0.8f);
        var star = new SceneObject("Star", screen);
        UiRect.Centered(star, Vector2.Zero, new Vector2(100, 100));
        // The height falls from 200 to 0 and the scale grows from 0 to 2 in half a second. At 0.2
        // s, two fifths of the way, that is 120 units up at a scale of 0.8.
        star.AddComponent<Animator>()
            .AddState("Star1", new AnimationClip(false, new PoseKey(0, new Vector3(0, 200, 0), Vector3.Zero, Scale: 0), new PoseKey(0.5f, Vector3.Zero, Vector3.Zero, Scale: 2)));
        var starImage = star.AddComponent<UiImage>();
        starImage.Sprite = Sprite.Star("Star", new Vector4(1, 0.85f, 0.1f, 1));
        ui.Show(screen);

        // Adding a state does not start it: the label has just its panel's 0.5 times its own 0.8,
        // and the star its plain 100 units, 50 px.
        Assert.Equal(0.4f, ui.CommandOf(label).Color.W, 4);
        Assert.Equal(50f, ui.CommandOf(starImage).Rect.Width, 3);

        screen.GetComponent<Animator>()!.Play("LoadingFade");
        star.GetComponent<Animator>()!.Play("Star1");
        ui.Host.StepFrames(6);

        // A fifth of a second in: the fade is at 0.8, and the star is 120 units up at 0.8 of its size.
        Assert.Equal(0.8f * 0.5f * 0.8f, ui.CommandOf(label).Color.W, 3);
        var starRect = ui.CommandOf(starImage).Rect;
        Assert.Equal(100 * 0.8f * 0.5f, starRect.Width, 2);
        Assert.Equal(480 - (120 * 0.5f), starRect.Center.Y, 2);

        // 36 frames at 30 a second are 1.2 s, past the end of both clips. The fade holds at zero,
        // and what has no alpha left is dropped from the list instead of drawn unseen. That takes
        // the star too, though its own clip ends at scale 2.
        ui.Host.StepFrames(30);
        var list = ui.Canvas.BuildDrawList(540, 960);
        foreach (var command in list.Commands)
        {
            Assert.NotSame(label, command.Source);
            Assert.NotSame(starImage, command.Source);
        }
    }

    [Fact]
    public void BuildingTheDrawListAndReadingThePointerAllocateNothingOnceWarm()
    {
        using var ui = new UiFixture();
        // Static, so it captures nothing, and a call adds no allocation of its own to the count.
        ui.Canvas.TextMeasurer = static (text, size) => new Vector2(text.Length * size * 0.5f, size);
        var screen = UiFixture.Screen("StageSelect");
        var panel = new SceneObject("Panel", screen);
        UiRect.Stretched(panel, 40);
        UiGrid.Add(panel, 5, new Vector2(180, 180), new Vector2(20, 20));
        panel.AddComponent<Animator>().AddState("Shake", new AnimationClip(true, new PoseKey(0, Vector3.Zero, Vector3.Zero), new PoseKey(1, new Vector3(5, 0, 0), Vector3.Zero, Alpha: 0.5f)));
        for (var i = 0; i < 50; i++)
        {
            var tile = UiFixture.Button(panel, "Tile " + i, Vector2.Zero, Vector2.One);
            tile.Sprites = new ButtonSprites(Normal, Highlighted, Pressed, Disabled);
            // Seven tiles are clickable and 43 are not, so both normal and disabled sprites are
            // drawn.
            tile.Clickable = i < 7;
            var number = new SceneObject("Number", tile.SceneObject);
            UiRect.Stretched(number);
            var text = number.AddComponent<UiText>();
            text.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            text.ShadowColor = new Vector4(0, 0, 0, 0.5f);
        }
        ui.Show(screen);
        panel.GetComponent<Animator>()!.Play("Shake");
        ui.Host.StepFrame();
        // Both window sizes used below are run before counting, so one-time allocations for either
        // are already done.
        for (var i = 0; i < 3; i++)
        {
            ui.Canvas.BuildDrawList(540, 960);
            ui.Canvas.BuildDrawList(1920, 1080);
            ui.Host.StepFrame();
        }

        var commands = 0;
        var rounds = AllocationRounds.Measure(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                commands += ui.Canvas.BuildDrawList(540, 960).Count;
                commands += ui.Canvas.BuildDrawList(1920, 1080).Count;
                ui.Canvas.Tick();
            }
        });

        // Only the quietest round has to reach zero; the message text is made after the measuring
        // has ended.
        Assert.True(rounds.Quietest == 0, rounds.ToString());
        // 200 turns of two lists make 400 lists a round, each with 150 commands, three for each of
        // the 50 tiles. The exact count shows that full lists were built while nothing was
        // allocated.
        Assert.Equal(AllocationRounds.Count * 400 * 150, commands);
    }
}
