/*
 * Checks that a log of presses recorded from one input reproduces the same readings when fed to
 * another. Each script presses things on a recorded InputState before its frame begins, and Seen
 * flattens what can then be read into one string per frame. A PressPlayer built from the finished
 * log feeds a fresh InputState in the same order, and the strings must match frame by frame. The
 * second test uses the same recorder to measure log length and allocated bytes, and CountPresses
 * plays that log back to show the presses were really recorded.
 */
using System.Numerics;
using System.Text;
using FuseParty.Host.Input;

namespace FuseParty.Tests.Replays;

/// <summary>
/// The press log: what the game read from the input in each recorded frame, it reads again in the
/// same frame when the log is played into a fresh input; idle frames cost nothing, and recording
/// allocates nothing per frame.
/// </summary>
public sealed class PressLogTests
{
    /// <summary>What the game can read of one frame's input.</summary>
    private static string Seen(InputState input, PressFocus focus)
    {
        var s = new StringBuilder();
        if (input.PointerPressed)
        {
            s.Append($"press {input.PointerPosition.X},{input.PointerPosition.Y};");
        }
        s.Append(input.BackPressed ? "back;" : "").Append(input.ConfirmPressed ? "confirm;" : "").Append(input.PastePressed ? "paste;" : "");
        // Walks the codes 0 to 255 instead of the named keys, so a key that comes back under a
        // different code changes the string as well.
        for (var code = 0; code < 256; code++)
        {
            if (input.KeyPresses((InputKey)code) > 0)
            {
                s.Append($"key {code}x{input.KeyPresses((InputKey)code)};");
            }
        }
        for (var pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            if (input.GamepadConnected(pad))
            {
                s.Append($"pad {pad} {input.GamepadPresses(pad)};");
            }
        }
        for (var i = 0; i < input.TypedCount; i++)
        {
            s.Append(input.TypedChar(i));
        }
        // The focus is passed in because its source differs: the recorded side takes it from
        // FrameFocus, the played side from what Feed returned.
        s.Append(focus == PressFocus.None ? "" : $"focus {focus};").Append(input.FocusMoves(FocusMove.Down) > 0 ? "down;" : "");
        return s.ToString();
    }

    /// <summary>
    /// Each script is called with the frame number, counted from 1, just before that frame begins.
    /// The pointer script first fires at frame 3, at 3.75, 637.5; the fractions show that positions
    /// are not rounded on the way through the log.
    /// </summary>
    public static TheoryData<string, Action<InputState, int>> Scripts => new()
    {
        { "pointer presses", (input, f) => { if (f % 7 == 3) { input.InjectPointerPress(new Vector2(f * 1.25f, 640.5f - f)); } } },
        { "the back key, injected and as Escape", (input, f) => { if (f == 5) { input.InjectBack(); } if (f == 9) { input.PressKey(InputKey.Escape); } } },
        { "keys pressed more than once a frame", (input, f) => { if (f % 4 == 0) { input.PressKey(InputKey.Space); input.PressKey(InputKey.C); input.PressKey(InputKey.C); } } },
        { "pads plugged in, pressed and pulled out", Pads },
        { "typed text and a paste", (input, f) => { if (f == 6) { input.TypeText("ABC-xyz é"); input.PressPaste(); } } },
        { "the app to the background and back", (input, f) => { if (f == 8) { input.NoteAppFocus(true); } if (f == 12) { input.NoteAppFocus(false); input.NoteAppFocus(true); } } },
        { "presses hundreds of frames apart", (input, f) => { if (f is 1 or 300 or 20_000) { input.PressKey(InputKey.M); input.InjectPointerPress(new Vector2(1, 2)); } } },
    };

    /// <summary>
    /// Pad 1 is set in frames 1 to 29, with buttons down in each third one, and unplugged in frame
    /// 30. Pad 3 is plugged in at frame 20, gets a button and a stick position at 21 and is not
    /// touched again, so the log must also carry a state that simply lasts.
    /// </summary>
    private static void Pads(InputState input, int f)
    {
        if (f < 30)
        {
            input.SetGamepad(1, connected: true, f % 3 == 0 ? GamepadButtons.South | GamepadButtons.DpadDown : GamepadButtons.None, Vector2.Zero);
        }
        else if (f == 30)
        {
            input.SetGamepad(1, connected: false, GamepadButtons.None, Vector2.Zero);
        }
        if (f == 20)
        {
            input.SetGamepad(3, connected: true, GamepadButtons.None, Vector2.Zero);
        }
        if (f == 21)
        {
            input.SetGamepad(3, connected: true, GamepadButtons.East, new Vector2(0.9f, 0));
        }
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void PlayedBackTheGameReadsEveryFrameAsItWasRecorded(string script, Action<InputState, int> press)
    {
        // Five frames more than the last scripted press at 20,000, so playback must also get
        // through an idle tail. Between the presses at 300 and 20,000 lie 19,699 idle frames, a
        // gap far too large for one byte.
        const int frames = 20_005;
        var recorded = new InputState();
        var recorder = new PressRecorder();
        recorder.Restart();
        recorded.Recorder = recorder;
        var seen = new List<string>();
        for (var f = 1; f <= frames; f++)
        {
            // The press comes before BeginFrame and the reading after it; playback below keeps the
            // same order, or its readings would shift by a frame.
            press(recorded, f);
            recorded.BeginFrame();
            seen.Add(Seen(recorded, recorded.FrameFocus));
        }

        var played = new InputState();
        // The frame count goes in beside the bytes because idle frames at the end add nothing to
        // the log, so the bytes alone could not tell where the recording stopped.
        var player = new PressPlayer(recorder.Log.ToArray(), recorder.Frames);
        for (var f = 1; f <= frames; f++)
        {
            var focus = player.Feed(played);
            played.BeginFrame();
            Assert.True(seen[f - 1] == Seen(played, focus), $"{script}, frame {f}: recorded {seen[f - 1]}, played {Seen(played, focus)}");
        }
        Assert.True(player.Done);
        // Without this, a script that never pressed anything would pass by comparing empty
        // strings.
        Assert.Contains(seen, s => s.Length > 0);
    }

    [Fact]
    public void IdleFramesCostNothingAndRecordingAllocatesNothingPerFrame()
    {
        var input = new InputState();
        var window = new Vector2(540, 960);
        var recorder = new PressRecorder { WindowSize = () => window };
        input.Recorder = recorder;
        recorder.Restart();
        for (var f = 0; f < 5_000; f++)
        {
            input.BeginFrame();
        }
        // The recorder was given a window size to watch, yet 5,000 frames with an unchanged window
        // and no press must leave the log empty.
        Assert.Equal(0, recorder.Length);

        // A long stretch of presses and idle frames, twice: the first recording may grow the buffer
        // once, the next one reuses it.
        var allocated = 0L;
        for (var recording = 0; recording < 2; recording++)
        {
            recorder.Restart();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < 30_000; f++)
            {
                if (f % 15 == 0)
                {
                    input.PressKey(InputKey.Space);
                    input.InjectPointerPress(new Vector2(f, 4));
                }
                // The window is resized now and then.
                window = f % 1000 == 0 ? new Vector2(540 + (f / 1000), 960) : window;
                input.BeginFrame();
            }
            // Overwritten by each pass, so the assertion below sees only the second recording,
            // whose buffer has already grown.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.Equal(30_000, recorder.Frames);
        // One frame in 15 has a press: 30,000 / 15 = 2,000.
        Assert.Equal(2000, CountPresses(recorder));
    }

    /// <summary>
    /// Counts frames with a pointer press, not key presses, by playing the log into a fresh input
    /// until the player reports Done.
    /// </summary>
    private static int CountPresses(PressRecorder recorder)
    {
        var played = new InputState();
        var player = new PressPlayer(recorder.Log.ToArray(), recorder.Frames);
        var presses = 0;
        while (!player.Done)
        {
            player.Feed(played);
            played.BeginFrame();
            presses += played.PointerPressed ? 1 : 0;
        }
        return presses;
    }
}
