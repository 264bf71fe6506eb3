namespace FuseParty.Tests.Online;

/// <summary>
/// The namespace tests whose games run in the test process: real time decides what they find, so they
/// run alone, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialNetworkNamespaces
{
    public const string Name = "network namespaces, games in the test process";
}
