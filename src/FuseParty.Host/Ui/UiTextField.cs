using System.Numerics;
using FuseParty.Host.Devices;
using FuseParty.Host.Input;
using FuseParty.Host.Scene;

namespace FuseParty.Host.Ui;

/// <summary>
/// A line of text the player types into. It sits on an object with a <see cref="UiButton"/>, which gives
/// it its look, its place in the Tab order and the focus mark; a press on it only puts the focus there,
/// and Enter while it has the focus presses that button (the screen's "go"). While it has the focus it
/// takes the typed characters, Backspace, Delete, Home, End, the sideways arrows (they move the caret)
/// and the paste shortcut, so those reach neither the focus nor the game's keys. The characters live in
/// a fixed buffer of <see cref="MaxLength"/>; <see cref="Text"/> is made anew only when it changes, so a
/// field that is shown, focused or typed into costs no allocation beyond that string.
/// </summary>
public sealed class UiTextField : Component
{
    /// <summary>How long the caret shows and then hides while nothing is typed, in unscaled seconds.</summary>
    public const float CaretBlinkSeconds = 0.5f;

    private char[] _chars = new char[32];
    private int _length;
    private string _text = "";
    private int _caret;
    private double _lastEditAt;
    private int _measuredVersion = -1;
    private float _measuredSize;
    private float _caretWidth;
    private float _fullWidth;

    /// <summary>The label that shows the text (or the placeholder while it is empty); set by the screen's builder.</summary>
    public UiText? Label { get; set; }

    /// <summary>Shown in <see cref="PlaceholderColor"/> while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    public Vector4 TextColor { get; set; } = Vector4.One;
    public Vector4 PlaceholderColor { get; set; } = new(1, 1, 1, 0.5f);
    public Vector4 CaretColor { get; set; } = Vector4.One;

    /// <summary>
    /// Turns a typed or pasted character into the one stored, or '\0' to refuse it (a code field takes
    /// letters and makes them upper case). Without one, printable characters are kept as typed.
    /// </summary>
    public Func<char, char>? Filter { get; set; }

    /// <summary>What the field says when its filter refuses a typed or pasted character; "" says nothing.</summary>
    public string RefusedNote { get; set; } = "";

    /// <summary>What the field says when typing or a paste went past <see cref="MaxLength"/> and the rest was left out.</summary>
    public string FullNote { get; set; } = "";

    /// <summary>What the field says when a paste found no text to take (an empty clipboard, or one whose text did not come through).</summary>
    public string NothingPastedNote { get; set; } = "";

    /// <summary>The field's last note (one of the three above), for the screen to show beside it; "" until there is one.</summary>
    public string Note { get; private set; } = "";

    /// <summary>Goes up with every note, even a repeated one, so a screen can show it again after writing something else.</summary>
    public int NoteVersion { get; private set; }

    /// <summary>The most characters the field holds; typing or pasting beyond it is cut. Set it before the field is used.</summary>
    public int MaxLength
    {
        get => _chars.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value != _chars.Length)
            {
                var chars = new char[value];
                _length = Math.Min(_length, value);
                Array.Copy(_chars, chars, _length);
                _chars = chars;
                _caret = Math.Min(_caret, _length);
                Changed();
            }
        }
    }

    /// <summary>The text as typed.</summary>
    public string Text => _text;

    public int Length => _length;

    /// <summary>Where the next character goes: 0 before the first, <see cref="Length"/> after the last.</summary>
    public int Caret => _caret;

    /// <summary>Goes up with every change of the text, so a screen can tell it changed without comparing strings.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the text (cut to <see cref="MaxLength"/>, through the filter) and puts the caret at its end.</summary>
    public void SetText(string text)
    {
        _length = 0;
        _caret = 0;
        for (var i = 0; i < text.Length && _length < _chars.Length; i++)
        {
            var c = Accept(text[i]);
            if (c != '\0')
            {
                _chars[_length++] = c;
            }
        }
        _caret = _length;
        Changed();
    }

    /// <summary>Whether the caret is drawn now: it shows for a while after every edit, then blinks.</summary>
    public bool CaretVisible(double realTime) => ((long)Math.Floor((realTime - _lastEditAt) / CaretBlinkSeconds) & 1) == 0;

    protected internal override void OnCreated() => UpdateLabel();

    /// <summary>The frame's keyboard while the field has the focus; takes what it used from <paramref name="input"/>.</summary>
    internal void Type(InputState input, IClipboard clipboard, double realTime)
    {
        var edited = false;
        var moved = false;
        for (var n = input.KeyPresses(InputKey.Backspace); n > 0 && _caret > 0; n--)
        {
            Array.Copy(_chars, _caret, _chars, _caret - 1, _length - _caret);
            _caret--;
            _length--;
            edited = true;
        }
        for (var n = input.KeyPresses(InputKey.Delete); n > 0 && _caret < _length; n--)
        {
            Array.Copy(_chars, _caret + 1, _chars, _caret, _length - _caret - 1);
            _length--;
            edited = true;
        }
        for (var n = input.KeyPresses(InputKey.Left); n > 0 && _caret > 0; n--)
        {
            _caret--;
            moved = true;
        }
        for (var n = input.KeyPresses(InputKey.Right); n > 0 && _caret < _length; n--)
        {
            _caret++;
            moved = true;
        }
        if (input.KeyPressed(InputKey.Home) && _caret > 0)
        {
            _caret = 0;
            moved = true;
        }
        if (input.KeyPressed(InputKey.End) && _caret < _length)
        {
            _caret = _length;
            moved = true;
        }
        var said = Said.Nothing;
        for (var i = 0; i < input.TypedCount; i++)
        {
            edited |= Insert(input.TypedChar(i), ref said);
        }
        if (input.PastePressed)
        {
            if (clipboard.GetText() is { Length: > 0 } pasted)
            {
                // One line only: a paste stops at the first line break, as an address copied from a chat would carry one.
                // A very long one is read only as far as the field has room.
                for (var i = 0; i < pasted.Length && pasted[i] is not ('\n' or '\r') && said != Said.Full; i++)
                {
                    edited |= Insert(pasted[i], ref said);
                }
            }
            else
            {
                said = Said.NothingPasted;
            }
        }
        input.TakeTyping();
        if (said != Said.Nothing)
        {
            Say(said);
        }
        if (edited)
        {
            Changed();
        }
        if (edited || moved)
        {
            _lastEditAt = realTime;
        }
    }

    /// <summary>The caret's distance from the text's left edge in window pixels, with the text's width, at this font size.</summary>
    internal (float Caret, float Full) CaretOffset(UiCanvas canvas, float sizePixels)
    {
        // Measured once per change of text, caret or size: the prefix is a new string, so never per frame.
        var key = (Version * 4099) + _caret;
        if (key != _measuredVersion || sizePixels != _measuredSize)
        {
            _measuredVersion = key;
            _measuredSize = sizePixels;
            _fullWidth = _length == 0 ? 0f : canvas.MeasureText(_text, sizePixels).X;
            _caretWidth = _caret == 0 ? 0f : _caret == _length ? _fullWidth : canvas.MeasureText(_text[.._caret], sizePixels).X;
        }
        return (_caretWidth, _fullWidth);
    }

    private bool Insert(char typed, ref Said said)
    {
        var c = Accept(typed);
        if (c == '\0')
        {
            // A control character is dropped without a word: it has no glyph the player could have meant.
            if (!char.IsControl(typed) && said == Said.Nothing)
            {
                said = Said.Refused;
            }
            return false;
        }
        if (_length == _chars.Length)
        {
            said = Said.Full;
            return false;
        }
        Array.Copy(_chars, _caret, _chars, _caret + 1, _length - _caret);
        _chars[_caret++] = c;
        _length++;
        return true;
    }

    private char Accept(char c)
    {
        if (char.IsControl(c) || char.IsSurrogate(c))
        {
            return '\0';
        }
        return Filter is null ? c : Filter(c);
    }

    private void Say(Said said)
    {
        var note = said switch
        {
            Said.Refused => RefusedNote,
            Said.Full => FullNote,
            _ => NothingPastedNote,
        };
        if (note.Length > 0)
        {
            Note = note;
            NoteVersion++;
        }
    }

    private void Changed()
    {
        _text = new string(_chars, 0, _length);
        Version++;
        UpdateLabel();
    }

    private void UpdateLabel()
    {
        if (Label is null)
        {
            return;
        }
        Label.Text = _length > 0 ? _text : Placeholder;
        Label.Color = _length > 0 ? TextColor : PlaceholderColor;
    }

    /// <summary>What a frame's typing gives the field cause to say: a full field over a refused character, an empty paste over both.</summary>
    private enum Said
    {
        Nothing,
        Refused,
        Full,
        NothingPasted,
    }
}
