using System.Numerics;
using FuseParty.Input;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>
/// The window's input layer with a click source beside raylib's poll, no window needed: every click
/// reaches exactly one game step, a click let go within one drawn frame included, however the
/// source's events and raylib's poll fall across the drawn frames.
/// </summary>
public sealed class ShortClickTests
{
    private static readonly Vector2 Polled = new(12, 34);
    private static readonly Vector2 Clicked = new(270, 480);

    [Theory]
    // One token per drawn frame, each followed by one game step: "." nothing, "x" the source has a
    // press on the window, "o" it has one elsewhere (another window over the spot, another screen),
    // "p" raylib's poll sees the button go down. Then the game steps that saw a press, and whether
    // the source is still used at the end.
    [InlineData(". x . .", "0100", true)] // a click let go within one frame: raylib never sees it
    [InlineData(". x p .", "0100", true)] // a held press: the source, then the poll a frame later
    [InlineData(". xp . .", "0100", true)] // both in the same frame
    [InlineData(". p x .", "0100", true)] // the source's event a frame after the poll
    [InlineData("x . x .", "1010", true)] // two short clicks are two presses
    [InlineData(". xx . .", "0100", true)] // a double tap within one frame is one press for one step
    [InlineData(". o . .", "0000", true)] // a press on another window is none of the game's
    [InlineData(". o p .", "0010", true)] // the pointer left before the source asked, but the window had the press
    [InlineData(". p . . x p", "010001", false)] // the source never saw the poll's press: it is let go
    public void EveryClickReachesExactlyOneGameStep(string frames, string expected, bool sourceKept)
    {
        using var t = new TestHost();
        var clicks = new ScriptedClicks();
        using var window = new WindowInput(clicks, t.Host.Log);
        var seen = "";
        foreach (var frame in frames.Split(' '))
        {
            clicks.Next(frame.Count(c => c == 'x'), frame.Count(c => c is 'x' or 'o'));
            window.PollPointer(t.Scene.Input, Polled, frame.Contains('p'));
            t.Host.StepFrame();
            seen += t.Scene.Input.PointerPressed ? "1" : "0";
        }

        Assert.Equal(expected, seen);
        Assert.Equal(sourceKept, window.HasClickSource);
    }

    [Fact]
    public void AShortClickLandsWhereTheSourceSawThePointerAndAPolledOneWhereRaylibHasIt()
    {
        using var t = new TestHost();
        var clicks = new ScriptedClicks();
        using var window = new WindowInput(clicks, t.Host.Log);
        var input = t.Scene.Input;

        clicks.Next(onWindow: 1, anywhere: 1);
        window.PollPointer(input, Polled, polledPress: false);
        t.Host.StepFrame();
        Assert.True(input.PointerPressed);
        Assert.Equal(Clicked, input.PointerPosition);

        clicks.Next(onWindow: 0, anywhere: 1);
        window.PollPointer(input, Polled, polledPress: false);
        t.Host.StepFrame();
        clicks.Next(onWindow: 0, anywhere: 0);
        window.PollPointer(input, Polled, polledPress: true);
        t.Host.StepFrame();
        Assert.True(input.PointerPressed);
        Assert.Equal(Polled, input.PointerPosition);
    }

    [Fact]
    public void ASourceThatMissedAClickSaysSoInTheLogOnceAndIsLetGo()
    {
        using var t = new TestHost();
        var clicks = new ScriptedClicks();
        var window = new WindowInput(clicks, t.Host.Log);
        for (var i = 0; i < 4; i++)
        {
            clicks.Next(0, 0);
            window.PollPointer(t.Scene.Input, Polled, polledPress: i % 2 == 0);
            t.Host.StepFrame();
        }

        Assert.True(clicks.Disposed, "the source was not let go");
        Assert.Single(t.Log.Lines, l => l.Level == FuseParty.Host.Logging.LogLevel.Warning && l.Message.Contains("clicks are read once a frame", StringComparison.Ordinal));
    }

    /// <summary>A click source that answers each reading from the script the test sets frame by frame.</summary>
    private sealed class ScriptedClicks : IClickSource
    {
        private ClickReading _next;

        public bool Disposed { get; private set; }

        public void Next(int onWindow, int anywhere) => _next = new ClickReading(onWindow, anywhere, Clicked);

        public ClickReading Read()
        {
            Assert.False(Disposed, "a source that was let go was read again");
            var reading = _next;
            _next = default;
            return reading;
        }

        public void Dispose() => Disposed = true;
    }
}
