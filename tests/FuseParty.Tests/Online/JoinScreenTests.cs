/*
 * Drives one game's join screen by injected presses, typing and pastes, then compares what is
 * drawn and what the fields hold with expected values. The constructor swaps in the in-process
 * network, sizes the window, opens the lobby and presses through to the join screen; xUnit builds
 * a new instance for each test case, so no text or note carries over from one to the next. Typed
 * characters and pastes are read only after a stepped frame. The focus test works on rectangles
 * from the draw list, the others on a field's text and the note under it.
 */
using System.Numerics;
using FuseParty.Game.UI;
using FuseParty.Host.Devices;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;
using FuseParty.Host.Ui;
using FuseParty.Tests.Party;
using FuseParty.Tests.Screens;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Online;

/// <summary>
/// The join screen as it is drawn and typed into: where the focus mark lies against the screen's words,
/// and what the address and code fields take. One whole game on the in-process network, at the
/// window's first size of 540 x 960.
/// </summary>
public sealed class JoinScreenTests : IDisposable
{
    private readonly PartyFixture _game = new();

    public JoinScreenTests()
    {
        // Set before the lobby and the join screen open, so whatever those screens do with the
        // network goes through the in-process one.
        _game.Screens.Scene.Network = new LoopbackNetwork();
        _game.Screens.Canvas.WindowSize = new Vector2(540, 960);
        _game.OpenLobby();
        _game.Screens.Press(_game.Lobby.joinOnline!);
        Assert.True(ScreenFixture.Shown(_game.Screens.Ui.UIJoin));
    }

    public void Dispose() => _game.Dispose();

    private UIJoin Join => _game.Screens.Ui.uiJoin!;

    private UiCanvas Canvas => _game.Screens.Canvas;

    [Fact]
    public void TheFocusMarkOnAnyButtonOfTheJoinScreenCoversNoneOfItsWords()
    {
        // The fullest the screen gets: four parties found, and a refusal under the fields.
        for (var i = 0; i < UIJoin.MAX_FOUND; i++)
        {
            // The rows are filled by hand instead of by a search, since the test needs only what
            // they draw.
            Join.found[i]!.SceneObject.SetActive(true);
            Join.foundText[i]!.Text = "Alice's laptop  \u00B7  192.168.100.200:27015  \u00B7  3 players";
        }
        Join.noneFound!.SceneObject.SetActive(false);
        Join.note!.Text = "Refused: Another game version (the host has 1.4.0, this machine 1.3.9)";
        _game.Screens.Host.InjectKey(InputKey.Tab); // shows the mark
        _game.Screens.Host.StepFrame();
        Assert.True(Canvas.Focus.MarkShown);
        // The parties found, the two fields, JOIN, WATCH and BACK.
        Assert.Equal(UIJoin.MAX_FOUND + 5, Canvas.Focus.Order.Count);

        // Collects each clash instead of stopping at the first, so one failed run names all the
        // buttons and words involved.
        var covered = new List<string>();
        foreach (var button in Canvas.Focus.Order)
        {
            // The focus moves before the list is built, because the mark's place is read from that
            // list. The size matches the canvas window, 540 x 960.
            Canvas.Focus.FocusOn(button);
            var list = Canvas.BuildDrawList(540, 960);
            var mark = MarkRect(list);
            for (var i = 0; i < list.Count; i++)
            {
                var command = list[i];
                // The lobby's words lie dimmed under the join screen; its own are the ones to read.
                if (command.Kind == UiDrawKind.Text && command.Source is UiText text && IsInside(text, Join.SceneObject)
                    && !IsInside(text, button.SceneObject) && Overlap(mark, command.Rect))
                {
                    covered.Add(button.SceneObject.Name + " covers \"" + text.Text + "\"");
                }
            }
        }

        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }

    /// <summary>
    /// A refused character is dropped and the rest kept: "ab1cd" loses the 1 and becomes "ABCD".
    /// The note outlives the good characters after it, as "host name" shows: the space is refused,
    /// "name" is taken, and the refusal still stands.
    /// </summary>
    public static TheoryData<string, string, string, string> Typed => new()
    {
        // field, what the player types, what the field holds, what the line under the fields says
        { "address", "192.168.1.5:27015", "192.168.1.5:27015", "" },
        { "address", "game-box_2.local:4000", "game-box_2.local:4000", "" },
        { "address", "[fe80::1%eth0]:27016", "[fe80::1%eth0]:27016", "" },
        { "address", "\u0645\u0631\u062D\u0628\u0627", "", UIJoin.ADDRESS_REFUSED },
        { "address", "\u05E9\u05DC\u05D5\u05DD:27015", ":27015", UIJoin.ADDRESS_REFUSED },
        { "address", "host name", "hostname", UIJoin.ADDRESS_REFUSED },
        { "address", "m\u00FCnchen", "mnchen", UIJoin.ADDRESS_REFUSED },
        { "address", "\uD83C\uDF89", "", UIJoin.ADDRESS_REFUSED },
        { "address", new string('1', 70), new string('1', 60), "An address fits in 60 characters: the rest was left out" },
        { "code", "qwerty", "QWERTY", "" },
        { "code", "ab1cd", "ABCD", UIJoin.CODE_REFUSED },
        { "code", "\u05D0\u05D1\u05D2", "", UIJoin.CODE_REFUSED },
        { "code", "abcdefg", "ABCDEF", UIJoin.NEED_CODE },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void TheFieldsTakeOnlyWhatAnAddressOrACodeIsWrittenWithAndSayWhatTheyLeftOut(string field, string typed, string kept, string said)
    {
        var into = FieldNamed(field);
        // The press gives this field the typing; without it the code cases would go to the address
        // field, which takes typing when the screen opens.
        _game.Screens.Press(into.SceneObject.GetComponent<UiButton>()!);
        // One UTF-16 unit goes in per frame, so the emoji arrives as two surrogate halves in
        // separate frames, and neither may stay in the field.
        foreach (var c in typed)
        {
            _game.Screens.Scene.Input.TypeChar(c);
            _game.Screens.Host.StepFrame();
        }

        Assert.Equal(kept, into.Text);
        Assert.Equal(said, Join.note!.Text);
    }

    public static TheoryData<string?, string, string> Pasted => new()
    {
        // what the clipboard gives, what the address field holds, what the line under the fields says
        { new string('7', 100_000), new string('7', 60), "An address fits in 60 characters: the rest was left out" },
        { "10.0.0.7:27015", "10.0.0.7:27015", "" },
        { null, "", UIJoin.NOTHING_PASTED },
        { "", "", UIJoin.NOTHING_PASTED },
    };

    [Theory]
    [MemberData(nameof(Pasted))]
    public void APasteTakesWhatFitsTheFieldAndAClipboardThatGivesNothingIsSaid(string? clipboard, string kept, string said)
    {
        _game.Screens.Press(Join.address!.SceneObject.GetComponent<UiButton>()!);
        ((MemoryClipboard)_game.Screens.Scene.Devices.Clipboard).Text = clipboard;
        // The whole clipboard is handled in one frame, so the 100,000 characters are cut to 60 at
        // once and not one by one as in typing.
        _game.Screens.Scene.Input.PressPaste();
        _game.Screens.Host.StepFrame();

        Assert.Equal(kept, Join.address.Text);
        Assert.Equal(said, Join.note!.Text);
    }

    [Fact]
    public void ARefusalSaidOnceIsSaidAgainAfterTheLineSaidSomethingElse()
    {
        // No field is pressed first: the address field already has the typing.
        _game.Screens.Scene.Input.TypeChar(' ');
        _game.Screens.Host.StepFrame();
        Assert.Equal(UIJoin.ADDRESS_REFUSED, Join.note!.Text);

        // The refused space left the field empty, so JOIN asks for an address. That puts another
        // line in the note, which the second refusal must replace although it is the same refusal
        // as before.
        _game.Screens.Press(Join.join!);
        Assert.Equal(UIJoin.NEED_ADDRESS, Join.note.Text);
        _game.Screens.Press(Join.address!.SceneObject.GetComponent<UiButton>()!);
        _game.Screens.Scene.Input.TypeChar(' ');
        _game.Screens.Host.StepFrame();

        Assert.Equal(UIJoin.ADDRESS_REFUSED, Join.note.Text);
    }

    private UiTextField FieldNamed(string name) => name == "address" ? Join.address! : Join.code!;

    /// <summary>The mark's outermost extent: its layers' rectangles, with their rims drawn outside them.</summary>
    private UiPixelRect MarkRect(UiDrawList list)
    {
        // The sides start inverted so that the first layer sets all four. If no layer is found,
        // left stays above right and the assertion below fails instead of returning a meaningless
        // rectangle.
        float left = float.MaxValue, top = float.MaxValue, right = float.MinValue, bottom = float.MinValue;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!ReferenceEquals(c.Source, Canvas.Focus))
            {
                continue;
            }
            // A layer from X 100 to 200 with a rim of 4 counts as 96 to 204, a width of 108.
            left = MathF.Min(left, c.Rect.X - c.OutlineWidth);
            top = MathF.Min(top, c.Rect.Y - c.OutlineWidth);
            right = MathF.Max(right, c.Rect.Right + c.OutlineWidth);
            bottom = MathF.Max(bottom, c.Rect.Bottom + c.OutlineWidth);
        }
        Assert.True(left < right, "no focus mark was drawn");
        return new UiPixelRect(left, top, right - left, bottom - top);
    }

    private static bool IsInside(UiText text, SceneObject ancestor)
    {
        // The walk starts at the text's own object, so a text also counts as inside itself.
        for (var t = text.SceneObject.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at 100 and one starting at 100 are apart.
    /// </summary>
    private static bool Overlap(UiPixelRect a, UiPixelRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
