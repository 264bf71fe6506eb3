using FuseParty.Host.Hosting;
using FuseParty.Host.Logging;
using FuseParty.Host.Scene;
using FuseParty.Host.Stores;
using FuseParty.Host.Tasks;
using HostScene = FuseParty.Host.Scene.Scene;

namespace FuseParty.Tests.Support;

/// <summary>A headless host over an empty scene, in its own temporary data folder.</summary>
internal sealed class TestHost : IDisposable
{
    public TestHost(AssetStore? assets = null, int seed = 7, bool writeLogFile = false, string? dataDir = null)
    {
        DataDir = dataDir ?? NewTempFolder();
        Directory.CreateDirectory(DataDir);
        Assets = assets ?? new AssetStore();
        Host = new HeadlessHost(new HostOptions { Seed = seed, DataDirectory = DataDir, QuietConsole = true, WriteLogFile = writeLogFile }, Assets);
    }

    public string DataDir { get; }
    public AssetStore Assets { get; }
    public HeadlessHost Host { get; }
    public HostScene Scene => Host.Scene;
    public MemoryLogSink Log => Host.MemoryLog;

    public static string NewTempFolder() => Path.Combine(Path.GetTempPath(), "fuseparty-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>An empty active object at the scene root with a <see cref="TaskRunner"/> on it.</summary>
    public TaskRunner Runner(string name = "runner") => Scene.Add(new SceneObject(name)).AddComponent<TaskRunner>();

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

/// <summary>A component that only owns frame tasks.</summary>
internal sealed class TaskRunner : Component
{
    public TaskHandle Run(IEnumerator<FrameWait> routine) => StartTask(routine);
}

/// <summary>Writes every callback it gets into a shared journal as "label:callback".</summary>
internal sealed class Probe : Component, IFrameTick, IPhysicsStep, IAppFocusHandler
{
    public List<string> Journal = new();
    public string Label = "";
    public Action<Probe>? WhenCreated;
    public Action<Probe>? WhenShown;
    public Action<Probe>? WhenTick;
    public bool RecordPhysics;

    public int Ticks;

    /// <summary>The place among the frame's ticks; set it before the probe joins the scene.</summary>
    public int Order { get; set; }

    public static Probe On(SceneObject obj, List<string> journal, string label)
    {
        var probe = obj.AddComponent<Probe>();
        probe.Journal = journal;
        probe.Label = label;
        return probe;
    }

    protected internal override void OnCreated()
    {
        Journal.Add(Label + ":created");
        WhenCreated?.Invoke(this);
    }

    protected internal override void OnShown()
    {
        Journal.Add(Label + ":shown");
        WhenShown?.Invoke(this);
    }

    protected internal override void OnBeforeFirstTick() => Journal.Add(Label + ":first");

    protected internal override void OnHidden() => Journal.Add(Label + ":hidden");

    protected internal override void OnDestroyed() => Journal.Add(Label + ":destroyed");

    public void Tick()
    {
        Ticks++;
        Journal.Add(Label + ":tick");
        WhenTick?.Invoke(this);
    }

    public void PhysicsStep()
    {
        if (RecordPhysics)
        {
            Journal.Add(Label + ":physics");
        }
    }

    public void OnAppBackground() => Journal.Add(Label + ":background");
    public void OnAppForeground() => Journal.Add(Label + ":foreground");
}
