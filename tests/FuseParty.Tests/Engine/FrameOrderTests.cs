/*
 * Checks that the ticks of one frame run by their Order number, lowest first, with ties going to
 * the object that joined the scene earlier. Each test puts labelled probes in a scene through
 * ProbeObject, steps the host, and compares the journal _j, which its probes share, with the
 * expected lines. xUnit builds a new instance for each test, so host and journal start afresh.
 */
using FuseParty.Host.Scene;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

/// <summary>A frame's ticks run in the places they declare, whatever order their objects joined the scene in.</summary>
public sealed class FrameOrderTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly List<string> _j = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("world,canvas,input")]
    [InlineData("canvas,world,input")]
    [InlineData("input,world,canvas")]
    [InlineData("world,input,canvas")]
    public void TicksRunInTheirDeclaredOrderNotTheOrderTheyJoined(string joined)
    {
        // Canvas must lie between -200 and 400 for the expected order to hold.
        var places = new Dictionary<string, int> { ["input"] = -200, ["canvas"] = FrameOrder.Canvas, ["world"] = 400 };
        foreach (var label in joined.Split(','))
        {
            _t.Scene.Add(ProbeObject(label, places[label]));
        }

        _t.Host.StepFrames(2);

        Assert.Equal(new[] { "input:tick", "canvas:tick", "world:tick", "input:tick", "canvas:tick", "world:tick" }, Ticks());
    }

    [Fact]
    public void TicksOfOnePlaceRunInTheOrderTheyJoined()
    {
        _t.Scene.Add(ProbeObject("second human", 400));
        _t.Scene.Add(ProbeObject("canvas", FrameOrder.Canvas));
        _t.Scene.Add(ProbeObject("third human", 400));
        _t.Scene.Add(ProbeObject("computer", 500));
        _t.Scene.Add(ProbeObject("fourth human", 400));

        _t.Host.StepFrame();

        Assert.Equal(new[] { "canvas:tick", "second human:tick", "third human:tick", "fourth human:tick", "computer:tick" }, Ticks());
    }

    [Fact]
    public void ATickJoiningAheadOfTheRunningOneWaitsForTheNextFrameAndRunsNobodyTwice()
    {
        var late = _t.Scene.Add(ProbeObject("late", 400));
        _t.Scene.Add(ProbeObject("early", -100));
        // Place 0 sorts between early (-100) and late (400), so the new probe lands ahead of the
        // one now ticking; walking a live list by index would then reach late a second time. Ticks
        // already counts the running tick, so 1 means the first frame.
        late.GetComponent<Probe>()!.WhenTick = p =>
        {
            if (p.Ticks == 1)
            {
                _t.Scene.Add(ProbeObject("joined", 0));
            }
        };

        _t.Host.StepFrame();
        Assert.Equal(new[] { "early:tick", "late:tick" }, Ticks());
        _t.Host.StepFrame();
        Assert.Equal(new[] { "early:tick", "joined:tick", "late:tick" }, Ticks());
    }

    private SceneObject ProbeObject(string label, int order)
    {
        var obj = new SceneObject(label);
        Probe.On(obj, _j, label).Order = order;
        return obj;
    }

    /// <summary>
    /// Drops whatever else the probes wrote and empties the journal, so a second call returns only
    /// the frames stepped since the first.
    /// </summary>
    private string[] Ticks()
    {
        var ticks = _j.Where(line => line.EndsWith(":tick", StringComparison.Ordinal)).ToArray();
        _j.Clear();
        return ticks;
    }
}
