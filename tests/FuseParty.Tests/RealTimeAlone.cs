namespace FuseParty.Tests;

/// <summary>
/// The tests whose outcome rests on real time read in the test process (a round trip over 127.0.0.1,
/// games in network namespaces finding each other, a web request's one-second limit): beside a suite
/// that keeps every core busy they read the machine's load instead. They run one at a time, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealTimeAlone
{
    public const string Name = "real time, alone";
}
