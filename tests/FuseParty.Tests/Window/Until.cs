using System.Diagnostics;
using System.Numerics;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Window;

/// <summary>
/// A press or click in the window, repeated until the game shows it took it. A press that falls
/// within one slow frame's poll (down and up before the game looks) is lost for good, never seen
/// late; so when nothing has come a few seconds after it, pressing again cannot double the first.
/// </summary>
internal static class Until
{
    private static readonly TimeSpan Answer = TimeSpan.FromSeconds(4);

    public static void Pressed(XWindow window, string key, ProgramTrace trace, Func<TraceEvent, bool> match, int occurrence = 1) =>
        Repeat(() => XdoTool.PressKey(window, key), () => trace.All(match).Count >= occurrence, $"{key} to show in the trace");

    public static void Clicked(XWindow window, Vector2 at, ProgramTrace trace, Func<TraceEvent, bool> match, int occurrence = 1) =>
        Repeat(() => Click(window, at), () => trace.All(match).Count >= occurrence, $"the click at {at} to show in the trace");

    public static void Clicked(XWindow window, Vector2 at, Func<bool> done) =>
        Repeat(() => Click(window, at), done, $"the click at {at} to take effect");

    /// <summary>
    /// Clicks, then lets a few frames pass: a release and the next press that fall into one slow
    /// frame's poll would look like a button held down, and the second press would be lost.
    /// </summary>
    private static void Click(XWindow window, Vector2 at)
    {
        XdoTool.Click(window, (int)at.X, (int)at.Y);
        Thread.Sleep(250);
    }

    private static void Repeat(Action act, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < ProgramTrace.StepTimeout)
        {
            act();
            var since = Stopwatch.StartNew();
            while (since.Elapsed < Answer)
            {
                if (done())
                {
                    return;
                }
                Thread.Sleep(50);
            }
        }
        Assert.Fail($"Waited {ProgramTrace.StepTimeout.TotalSeconds} s for {what}.");
    }
}
