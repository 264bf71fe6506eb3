using System.Numerics;
using FuseParty.Host.Hosting;
using FuseParty.Host.Physics;
using FuseParty.Host.Scene;
using FuseParty.Host.Tasks;

namespace FuseParty.Bench;

/// <summary>
/// A busy play-like scene on the headless host: 200 objects in trees of four, 30 trigger volumes
/// (clusters that always overlap, and movers that sweep through each other every second), and 20
/// frame tasks that loop over next-frame, game-seconds and physics-tick waits.
/// </summary>
public sealed class BenchScene : IDisposable
{
    public const int ObjectTotal = 200;
    public const int VolumeTotal = 30;
    public const int MovingVolumes = 12;
    public const int TaskTotal = 20;

    private readonly string _dataDir;

    public BenchScene()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "fuseparty-bench-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new HostOptions { Seed = 1, DataDirectory = _dataDir, QuietConsole = true, WriteLogFile = false });
        Build();
    }

    public HeadlessHost Host { get; }
    public ContactCounter Contacts { get; } = new();
    public int TaskSteps => _steps.Count;

    private readonly StepCounter _steps = new();

    private void Build()
    {
        var scene = Host.Scene;
        var made = 0;
        var trees = 0;
        while (made < ObjectTotal)
        {
            // Trees of four like a contestant's layout: a root, a body below it with the volume, a
            // second child and a grandchild under the body.
            var root = new SceneObject("root" + made);
            var body = new SceneObject("body" + made, root);
            _ = new SceneObject("side" + made, root);
            _ = new SceneObject("aim" + made, body);
            if (trees < VolumeTotal)
            {
                AddVolume(root, body, trees);
            }
            if (trees < TaskTotal)
            {
                root.AddComponent(new Looper { Kind = trees % 3, Steps = _steps });
            }
            scene.Add(root);
            made += 4;
            trees++;
        }
        // Every root starts the same frame; let their before-first-tick calls and first ticks run.
        Host.StepFrames(3);
    }

    private void AddVolume(SceneObject root, SceneObject body, int index)
    {
        body.Tag = index % 2 == 0 ? "Ball" : "Character";
        if (index % 3 == 0)
        {
            TriggerVolume.Box(body, new Vector3(0.8f));
        }
        else
        {
            TriggerVolume.Sphere(body, 0.5f);
        }
        body.AddComponent(new ContactSink { Counter = Contacts });
        if (index < MovingVolumes)
        {
            // Movers sweep along x in pairs sharing a lane, so contacts begin and end all the time.
            root.AddComponent(new Mover { Phase = index * 0.37f, Lane = new Vector3(0, 0, (index / 2) * 3f) });
        }
        else
        {
            // The rest stand in small clusters of three that always overlap.
            var cluster = (index - MovingVolumes) / 3;
            var angle = index * 2.1f;
            root.Transform.LocalPosition = new Vector3(40 + (cluster * 5) + (0.4f * MathF.Cos(angle)), 0, 0.4f * MathF.Sin(angle));
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
