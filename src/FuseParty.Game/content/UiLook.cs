using System.Numerics;
using FuseParty.Host.Rendering;
using FuseParty.Host.Ui;

namespace FuseParty.Game.Content;

/// <summary>The screens' sprites and colours: candy-coloured rounded buttons with a darker lip below.</summary>
internal static class UiLook
{
    /// <summary>
    /// White, Ink and Gold are read by sprites further down. Moved below them, they would still be
    /// all zero at that moment, and those layers would come out fully transparent without any
    /// error.
    /// </summary>
    public static readonly Vector4 White = Vector4.One;
    public static readonly Vector4 Ink = Material.Rgb(40, 30, 60);
    public static readonly Vector4 Shadow = new(0, 0, 0, 0.35f);
    public static readonly Vector4 Gold = Material.Rgb(255, 205, 40);

    /// <summary>A warning in dark red: readable on the cream panel and on the dim.</summary>
    public static readonly Vector4 Alert = Material.Rgb(190, 30, 60);

    /// <summary>
    /// An alpha of 0.6 lets the scene behind show through.
    /// </summary>
    public static readonly Sprite Dim = Sprite.Rectangle("Dim", new Vector4(0.05f, 0.03f, 0.12f, 0.6f));
    public static readonly Sprite LoadingBackdrop = new("LoadingBackdrop",
        new SpriteLayer(SpriteShape.Rectangle, Material.Rgb(255, 140, 60)) { GradientBottom = Material.Rgb(200, 40, 110) });
    /// <summary>
    /// The dark layer has the same shape but sits 14 units lower, so only a strip of it shows under
    /// the cream one as a thick edge.
    /// </summary>
    public static readonly Sprite Panel = new("Panel",
        new SpriteLayer(SpriteShape.RoundedRectangle, Material.Rgb(60, 30, 90)) { CornerRadius = 60, Offset = new Vector2(0, -14) },
        new SpriteLayer(SpriteShape.RoundedRectangle, Material.Rgb(255, 250, 240)) { CornerRadius = 60, GradientBottom = Material.Rgb(255, 228, 200) });
    public static readonly Sprite Card = Sprite.Rounded("Card", new Vector4(0.12f, 0.06f, 0.22f, 0.8f), 50);

    /// <summary>A white plate that takes the tint of the one it is about (a party seat's colour, red for you).</summary>
    public static readonly Sprite Notice = Sprite.Rounded("Notice", new Vector4(1f, 1f, 1f, 0.92f), 60);
    /// <summary>A padlock for a locked stage tile: its shackle, and its body below.</summary>
    public static readonly Sprite LockShackle = new("LockShackle", new SpriteLayer(SpriteShape.Ring, new Vector4(0.2f, 0.16f, 0.28f, 0.95f)) { InnerRatio = 0.6f });
    /// <summary>
    /// Uses the shackle's exact colour so the two sprites read as one padlock; change both
    /// together.
    /// </summary>
    public static readonly Sprite LockBody = Sprite.Rounded("LockBody", new Vector4(0.2f, 0.16f, 0.28f, 0.95f), 8);

    public static readonly Sprite TopBar = Sprite.Rectangle("TopBar", new Vector4(0.1f, 0.05f, 0.2f, 0.45f));
    /// <summary>
    /// The inset of 40 shrinks the yellow disc so that it lies within the pale ring.
    /// </summary>
    public static readonly Sprite HandIcon = new("HandIcon",
        new SpriteLayer(SpriteShape.Ring, new Vector4(1, 1, 1, 0.9f)) { InnerRatio = 0.75f },
        new SpriteLayer(SpriteShape.Circle, new Vector4(1, 0.85f, 0.2f, 0.95f)) { Inset = 40 });

    /// <summary>
    /// The darker star peeks out 8 units below the gold one, the same raised look as the buttons
    /// have.
    /// </summary>
    public static readonly Sprite StarOn = new("StarOn",
        new SpriteLayer(SpriteShape.Star, Material.Rgb(200, 120, 0)) { Offset = new Vector2(0, -8) },
        new SpriteLayer(SpriteShape.Star, Gold) { GradientBottom = Material.Rgb(255, 150, 20), OutlineColor = White, OutlineWidth = 6 });
    /// <summary>
    /// Drawn at a quarter opacity and with no lip, so an unfilled place looks flat beside StarOn.
    /// </summary>
    public static readonly Sprite StarSlot = new("StarSlot", new SpriteLayer(SpriteShape.Star, new Vector4(0.2f, 0.15f, 0.3f, 0.25f)));

    /// <summary>
    /// In this group the first colour is the face and the second the lip; the highlighted and
    /// pressed shades are worked out from the face, so a new colour needs just these two values.
    /// </summary>
    public static readonly ButtonSprites Green = Button("Green", Material.Rgb(90, 205, 90), Material.Rgb(40, 140, 50));
    public static readonly ButtonSprites Orange = Button("Orange", Material.Rgb(255, 160, 40), Material.Rgb(200, 90, 20));
    public static readonly ButtonSprites Blue = Button("Blue", Material.Rgb(70, 160, 255), Material.Rgb(30, 90, 200));
    public static readonly ButtonSprites Pink = Button("Pink", Material.Rgb(255, 100, 170), Material.Rgb(190, 40, 110));
    public static readonly ButtonSprites Round = RoundButton("Round", Material.Rgb(255, 255, 255), Material.Rgb(150, 130, 190));
    public static readonly ButtonSprites RoundMuted = RoundButton("RoundMuted", Material.Rgb(200, 200, 210), Material.Rgb(110, 100, 130));
    /// <summary>
    /// The locked flag changes only the name of the fourth sprite, to "TileLocked" instead of
    /// "TileDisabled"; its grey layers are the same either way.
    /// </summary>
    public static readonly ButtonSprites Tile = Button("Tile", Material.Rgb(255, 190, 60), Material.Rgb(210, 120, 20), locked: true);

    /// <summary>A loudspeaker sending out two waves, on a green disc: the sound is on.</summary>
    public static readonly Sprite SoundOn = new("SoundOn",
        new SpriteLayer(SpriteShape.Circle, Material.Rgb(70, 190, 110)) { Inset = 28 },
        new SpriteLayer(SpriteShape.Rectangle, White) { Inset = 68, Offset = new Vector2(-26, 0) },
        new SpriteLayer(SpriteShape.Star, White) { Points = 3, InnerRatio = 0.5f, Turn = -90, Inset = 54, Offset = new Vector2(-14, 0) },
        new SpriteLayer(SpriteShape.Ring, White) { Inset = 52, InnerRatio = 0.72f, Sweep = 100, Offset = new Vector2(-8, 0) },
        new SpriteLayer(SpriteShape.Ring, White) { Inset = 38, InnerRatio = 0.82f, Sweep = 100, Offset = new Vector2(-8, 0) });

    /// <summary>The same loudspeaker, silent, on a grey disc: the sound is off.</summary>
    public static readonly Sprite SoundOff = new("SoundOff",
        new SpriteLayer(SpriteShape.Circle, Material.Rgb(150, 150, 160)) { Inset = 28 },
        new SpriteLayer(SpriteShape.Rectangle, White) { Inset = 68, Offset = new Vector2(-18, 0) },
        new SpriteLayer(SpriteShape.Star, White) { Points = 3, InnerRatio = 0.5f, Turn = -90, Inset = 54, Offset = new Vector2(-6, 0) });

    /// <summary>A cog for the options button: an eight-toothed star with a hole in the middle.</summary>
    public static readonly Sprite Gear = new("Gear",
        new SpriteLayer(SpriteShape.Star, Material.Rgb(110, 95, 150)) { Points = 8, InnerRatio = 0.78f, Inset = 30 },
        new SpriteLayer(SpriteShape.Circle, Material.Rgb(255, 255, 255)) { Inset = 62 });

    /// <summary>The keyboard focus: a gold band with a dark rim, so it reads on the cream panels and on the arena alike.</summary>
    public static readonly Sprite FocusMark = new("FocusMark",
        new SpriteLayer(SpriteShape.RoundedRectangle, Vector4.Zero) { OutlineColor = new Vector4(Ink.X, Ink.Y, Ink.Z, 0.8f), OutlineWidth = 7, CornerRadius = 62, Inset = -28 },
        new SpriteLayer(SpriteShape.RoundedRectangle, Vector4.Zero) { OutlineColor = Gold, OutlineWidth = 12, CornerRadius = 56, Inset = -21 });
    /// <summary>The focus mark for tiles set close together: it keeps within the narrowest gap (10 units) to the next tile.</summary>
    public static readonly Sprite FocusMarkTight = new("FocusMarkTight",
        new SpriteLayer(SpriteShape.RoundedRectangle, Vector4.Zero) { OutlineColor = new Vector4(Ink.X, Ink.Y, Ink.Z, 0.8f), OutlineWidth = 5, CornerRadius = 30, Inset = -4 },
        new SpriteLayer(SpriteShape.RoundedRectangle, Vector4.Zero) { OutlineColor = Gold, OutlineWidth = 8, CornerRadius = 26, Inset = 2 });
    public static readonly Sprite FocusMarkRound = new("FocusMarkRound",
        new SpriteLayer(SpriteShape.Ring, new Vector4(Ink.X, Ink.Y, Ink.Z, 0.8f)) { InnerRatio = 0.93f, Inset = -28 },
        new SpriteLayer(SpriteShape.Ring, Gold) { InnerRatio = 0.88f, Inset = -21 });

    /// <summary>A text field: a white slot with a dark rim that goes gold under the pointer, so it reads as a place to type, not a button.</summary>
    public static readonly ButtonSprites Field = new(
        new Sprite("Field", new SpriteLayer(SpriteShape.RoundedRectangle, White) { CornerRadius = 30, OutlineColor = Ink, OutlineWidth = 6 }),
        new Sprite("FieldHighlighted", new SpriteLayer(SpriteShape.RoundedRectangle, White) { CornerRadius = 30, OutlineColor = Gold, OutlineWidth = 8 }));

    /// <summary>
    /// Builds the normal, highlighted, pressed and disabled sprites, in the order ButtonSprites
    /// takes them here. The name is the prefix for all four.
    /// </summary>
    private static ButtonSprites Button(string name, Vector4 face, Vector4 lip, bool locked = false)
    {
        // Same corner radius as the face but 12 units lower, so its bottom edge shows beneath.
        SpriteLayer Lip(Vector4 c) => new(SpriteShape.RoundedRectangle, c) { CornerRadius = 44, Offset = new Vector2(0, -12) };
        // The gradient darkens the colour to 85% at the bottom and leaves alpha alone. The lift
        // moves the face up or, when negative, down towards the lip.
        SpriteLayer Face(Vector4 c, float lift = 0) => new(SpriteShape.RoundedRectangle, c)
        {
            CornerRadius = 44,
            GradientBottom = c * new Vector4(0.85f, 0.85f, 0.85f, 1f),
            OutlineColor = new Vector4(1, 1, 1, 0.55f),
            OutlineWidth = 5,
            Offset = new Vector2(0, lift),
        };
        // The fourth state ignores the given face and lip, so inactive buttons look alike whatever
        // their colour.
        var grey = Material.Rgb(175, 170, 185);
        // Highlighting multiplies by 1.12, alpha included, so the cap at 1 is needed: 0.95 would
        // become 1.064. Pressing darkens the face by 10% and drops it 8 of the lip's 12 units,
        // leaving 4 visible, as if pushed in; the lip itself stays put.
        return new ButtonSprites(
            new Sprite(name, Lip(lip), Face(face)),
            new Sprite(name + "Highlighted", Lip(lip), Face(Vector4.Min(face * 1.12f, Vector4.One))),
            new Sprite(name + "Pressed", Lip(lip), Face(face * new Vector4(0.9f, 0.9f, 0.9f, 1f), -8)),
            new Sprite(name + (locked ? "Locked" : "Disabled"), Lip(Material.Rgb(120, 115, 130)), Face(grey)));
    }

    /// <summary>
    /// The circular counterpart of Button, with flat faces: no gradient and no outline.
    /// </summary>
    private static ButtonSprites RoundButton(string name, Vector4 face, Vector4 lip)
    {
        // One lip serves the first three states, so the base does not move between them.
        var lipLayer = new SpriteLayer(SpriteShape.Circle, lip) { Offset = new Vector2(0, -10) };
        // The pressed face drops 6 of the lip's 10 units, again leaving 4. The disabled sprite has
        // a plain grey disc and no lip, so it looks flat and ignores both colours.
        return new ButtonSprites(
            new Sprite(name, lipLayer, new SpriteLayer(SpriteShape.Circle, face)),
            new Sprite(name + "Highlighted", lipLayer, new SpriteLayer(SpriteShape.Circle, Vector4.Min(face * 1.1f, Vector4.One))),
            new Sprite(name + "Pressed", lipLayer, new SpriteLayer(SpriteShape.Circle, face * new Vector4(0.85f, 0.85f, 0.85f, 1f)) { Offset = new Vector2(0, -6) }),
            new Sprite(name + "Disabled", new SpriteLayer(SpriteShape.Circle, Material.Rgb(160, 160, 170))));
    }
}
