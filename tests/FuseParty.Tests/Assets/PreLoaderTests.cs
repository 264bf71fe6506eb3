/*
 * Checks the loader coroutines, which wait a number of physics ticks and then hand a copy, a
 * template, a clip or null to a callback. The constructor registers two templates and one clip in
 * an AssetStore, builds a TestHost on it and takes a TaskRunner from it. Tests pass Store as the
 * callback, which appends the result and the current tick to _calls; Run drives a task to its end
 * and measures its wait from that list. The debug flag is static and outlives a test, so the
 * constructor and Dispose both set it.
 */
using System.Numerics;
using FuseParty.Game.Assets;
using FuseParty.Game.Services;
using FuseParty.Host.Audio;
using FuseParty.Host.Logging;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Tasks;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Assets;

public sealed class PreLoaderTests : IDisposable
{
    private const string Thing = "Prefabs/Thing";
    private const string HiddenThing = "Prefabs/HiddenThing";
    private const string Beep = "Sounds/Beep";

    private readonly TestHost _t;
    private readonly TaskRunner _runner;
    private readonly List<(object? Result, long Tick)> _calls = new();

    public PreLoaderTests()
    {
        var assets = new AssetStore();
        // The root has its own position, rotation, component and child, so a copy that loses one
        // of them shows up in the tests.
        assets.RegisterTemplate(Thing, () =>
        {
            var root = new SceneObject("Thing");
            root.Transform.LocalPosition = new Vector3(1, 2, 3);
            root.Transform.LocalRotation = Transform.Yaw(30);
            root.AddComponent<Marker>();
            _ = new SceneObject("Part", root);
            return root;
        });
        assets.RegisterTemplate(HiddenThing, () => new SceneObject("Hidden").Inactive());
        assets.RegisterAudio(Beep, () => new AudioClip("beep", Array.Empty<byte>(), 0.1f));
        _t = new TestHost(assets);
        Tamsa.isDebugBuild = true;
        _runner = _t.Runner();
        _t.Host.StepFrame();
    }

    public void Dispose()
    {
        Tamsa.isDebugBuild = true;
        _t.Dispose();
    }

    public sealed class Marker : Component;

    private long Tick => _t.Host.Clock.PhysicsTickCount;

    private void Store(object? result) => _calls.Add((result, Tick));

    private static string Warning(string path) => "This Path: " + path + " may not be found, therefore return null";

    private IEnumerable<(LogLevel Level, string Message)> Warnings => _t.Log.Lines.Where(l => l.Level == LogLevel.Warning);

    /// <summary>Runs a loader task to its end and returns how many physics ticks passed before its last callback.</summary>
    private long Run(IEnumerator<FrameWait> task)
    {
        var start = Tick;
        var handle = _runner.Run(task);
        _t.Host.RunUntil(() => !handle.IsRunning, 100);
        return _calls[^1].Tick - start;
    }

    /// <summary>
    /// Overloads 0 and 2 take no waitMore argument, so they appear with false alone; 1 and 3 appear
    /// with both values.
    /// </summary>
    public static TheoryData<int, bool> Overloads => new()
    {
        { 0, false }, { 1, false }, { 1, true }, { 2, false }, { 3, false }, { 3, true },
    };

    private IEnumerator<FrameWait> LoadWith(int overload, string path, bool waitMore, Transform parent) => overload switch
    {
        0 => PreLoader.Load(path, Store),
        1 => PreLoader.Load(path, Store, waitMore),
        2 => PreLoader.Load(path, Store, parent),
        _ => PreLoader.Load(path, Store, parent, waitMore),
    };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void LoadHandsACopyToTheCallbackAfterItsPhysicsTicks(int overload, bool waitMore)
    {
        var parent = _t.Scene.Add(new SceneObject("parent"));
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var template = _t.Assets.LoadTemplate(Thing)!;
        // Counted after the parent is added and the template built, so the rise of two is the
        // copied root and its Part child.
        var objects = _t.Scene.ObjectCount;

        var ticks = Run(LoadWith(overload, Thing, waitMore, parent.Transform));

        Assert.Equal(waitMore ? 2 : 1, ticks);
        var (result, _) = Assert.Single(_calls);
        var copy = Assert.IsType<SceneObject>(result);
        Assert.NotSame(template, copy);
        Assert.Equal(objects + 2, _t.Scene.ObjectCount);
        Assert.Equal(overload >= 2 ? parent : null, copy.Parent);
        // The local pose is kept under the parent, which stands at x = 10: the copy stays at local
        // (1, 2, 3) and is not moved to cancel the parent's offset.
        Assert.Equal(template.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(template.Transform.LocalRotation, copy.Transform.LocalRotation);
        Assert.NotNull(PreLoader.Get<Marker>(copy));
        Assert.True(copy.ActiveInHierarchy);
        Assert.Empty(Warnings);
    }

    [Theory]
    [MemberData(nameof(Overloads))]
    public void LoadOfAMissingPathOrAnAssetOfAnotherKindWarnsAndHandsNothing(int overload, bool waitMore)
    {
        var parent = _t.Scene.Add(new SceneObject("parent"));
        var objects = _t.Scene.ObjectCount;

        // Beep exists but as a clip, so looking it up as a template finds nothing, the same as an
        // unknown path.
        foreach (var path in new[] { "Prefabs/Nothing", Beep })
        {
            // Cleared for Assert.Single on each pass; the log is not cleared, which is why two
            // warnings are expected after the loop.
            _calls.Clear();
            var ticks = Run(LoadWith(overload, path, waitMore, parent.Transform));
            Assert.Equal(waitMore ? 2 : 1, ticks);
            Assert.Null(Assert.Single(_calls).Result);
            Assert.Equal((LogLevel.Warning, Warning(path)), Warnings.Last());
        }
        Assert.Equal(2, Warnings.Count());
        Assert.Equal(objects, _t.Scene.ObjectCount);
    }

    [Fact]
    public void TheWarningIsWrittenOnlyWhileTheDebugFlagIsSetAndTheCallbackRunsEitherWay()
    {
        Tamsa.isDebugBuild = false;
        Run(PreLoader.Load("Prefabs/Nothing", Store));
        Assert.Null(Assert.Single(_calls).Result);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void LoadingTwiceGivesTwoIndependentCopies()
    {
        Run(PreLoader.Load(Thing, Store));
        Run(PreLoader.Load(Thing, Store));
        var first = (SceneObject)_calls[0].Result!;
        var second = (SceneObject)_calls[1].Result!;
        Assert.NotSame(first, second);
        Assert.NotSame(first.GetComponent<Marker>(), second.GetComponent<Marker>());
        second.SetActive(false);
        Assert.True(first.ActiveInHierarchy);
    }

    [Fact]
    public void ACopyUnderAHiddenParentIsMadeThereAndHiddenWithItAndAHiddenTemplateStaysHidden()
    {
        var parent = _t.Scene.Add(new SceneObject("panel"));
        parent.SetActive(false);
        Run(PreLoader.Load(Thing, Store, parent.Transform));
        var copy = (SceneObject)_calls[0].Result!;
        Assert.Same(parent, copy.Parent);
        // The copy's own flag is still on and it is hidden through its parent, whereas the copy of
        // HiddenThing below has no parent and carries the template's own off flag.
        Assert.True(copy.ActiveSelf);
        Assert.False(copy.ActiveInHierarchy);

        Run(PreLoader.Load(HiddenThing, Store));
        var hidden = (SceneObject)_calls[1].Result!;
        Assert.False(hidden.ActiveSelf);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void LoadItemHandsBackTheTemplateItselfEveryTime()
    {
        var objects = _t.Scene.ObjectCount;
        Assert.Equal(1, Run(PreLoader.LoadItem(Thing, Store)));
        Assert.Equal(1, Run(PreLoader.LoadItem(Thing, Store)));
        Assert.Equal(1, Run(PreLoader.LoadItem(Beep, Store)));
        Assert.Equal(1, Run(PreLoader.LoadItem("Prefabs/Nothing", Store)));

        var template = _t.Assets.LoadTemplate(Thing);
        // The same template reference comes back twice, and a clip's path gives null because
        // LoadItem looks up templates. Unlike Load, a miss writes no warning even with the debug
        // flag set.
        Assert.Equal(new object?[] { template, template, null, null }, _calls.Select(c => c.Result));
        Assert.Null(template!.Scene);
        Assert.Equal(objects, _t.Scene.ObjectCount);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void LoadAudioHandsBackTheClipOrNothingWithoutAWarning()
    {
        Assert.Equal(1, Run(PreLoader.LoadAudio(Beep, Store)));
        Assert.Equal(1, Run(PreLoader.LoadAudio(Thing, Store)));
        Assert.Equal(1, Run(PreLoader.LoadAudio("Sounds/Nothing", Store)));
        Assert.Equal(new object?[] { _t.Assets.LoadAudio(Beep), null, null }, _calls.Select(c => c.Result));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void LoadsRunOneAfterAnotherInACallersTaskOneTickEach()
    {
        // Yielding the handle of an inner task suspends Caller until that task ends, so the waits
        // add up: 1 + 1 + 1 + 2 = 5 ticks.
        IEnumerator<FrameWait> Caller()
        {
            yield return _runner.Run(PreLoader.Load(Thing, Store));
            yield return _runner.Run(PreLoader.LoadItem(Thing, Store));
            yield return _runner.Run(PreLoader.LoadAudio(Beep, Store));
            yield return _runner.Run(PreLoader.Load(Thing, Store, true));
        }

        Assert.Equal(5, Run(Caller()));
        // The first callback comes one tick after the start; the last lands on start + 5, as its
        // waitMore load spends ticks 4 and 5.
        var start = _calls[0].Tick - 1;
        Assert.Equal(new[] { start + 1, start + 2, start + 3, start + 5 }, _calls.Select(c => c.Tick));
    }

    [Fact]
    public void NothingHappensUntilTheTaskRunsAndAStoppedTaskNeverCallsBack()
    {
        var objects = _t.Scene.ObjectCount;
        // An iterator method runs no code until it is first advanced, so frames stepped without a
        // runner change nothing.
        var unstarted = PreLoader.Load(Thing, Store);
        _t.Host.StepFrames(3);
        Assert.Empty(_calls);
        unstarted.Dispose();

        var handle = _runner.Run(PreLoader.Load(Thing, Store));
        // Hiding the runner's object stops its tasks, and showing it again does not resume them.
        _runner.SceneObject.SetActive(false);
        _runner.SceneObject.SetActive(true);
        _t.Host.StepFrames(3);
        Assert.False(handle.IsRunning);
        Assert.Empty(_calls);
        Assert.Empty(Warnings);
        Assert.Equal(objects, _t.Scene.ObjectCount);
    }

    [Fact]
    public void GetReturnsTheComponentOfAKindOrNothing()
    {
        var obj = new SceneObject("obj");
        var marker = obj.AddComponent<Marker>();
        Assert.Same(marker, PreLoader.Get<Marker>(obj));
        // A missing component and a null object both give null rather than throwing, and the
        // object need not be in a scene.
        Assert.Null(PreLoader.Get<TaskRunner>(obj));
        Assert.Null(PreLoader.Get<Marker>(null));
    }
}
