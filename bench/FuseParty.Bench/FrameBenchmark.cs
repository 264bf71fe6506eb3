using BenchmarkDotNet.Attributes;

namespace FuseParty.Bench;

/// <summary>One operation is one rendered frame of the busy scene, in steady state.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int FramesPerInvoke = 10_000;

    private BenchScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new BenchScene();
        _scene.Host.StepFrames(2000);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene?.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void Frame() => _scene!.Host.StepFrames(FramesPerInvoke);
}
