using System.Globalization;
using Xunit.Abstractions;
using Xunit.Sdk;

// With FUSEPARTY_TEST_SHUFFLE set to a number, the test classes and the tests inside each run in an
// order shuffled from it: no test may lean on another having run before it. Unset, the order is xunit's own.
[assembly: TestCollectionOrderer("FuseParty.Tests.ShuffledOrder", "FuseParty.Tests")]
[assembly: TestCaseOrderer("FuseParty.Tests.ShuffledOrder", "FuseParty.Tests")]

namespace FuseParty.Tests;

public sealed class ShuffledOrder : ITestCollectionOrderer, ITestCaseOrderer
{
    public const string SeedVariable = "FUSEPARTY_TEST_SHUFFLE";

    private readonly IMessageSink _sink;
    private readonly int? _seed;

    public ShuffledOrder(IMessageSink sink)
    {
        _sink = sink;
        _seed = int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? seed : null;
    }

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        _seed is { } seed
            ? Shuffle(testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal), seed)
            : new DefaultTestCollectionOrderer().OrderTestCollections(testCollections);

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases)
        where TTestCase : ITestCase =>
        _seed is { } seed
            ? Shuffle(testCases.OrderBy(c => c.UniqueID, StringComparer.Ordinal), seed)
            : new DefaultTestCaseOrderer(_sink).OrderTestCases(testCases);

    /// <summary>The same seed gives the same order, so a failing order can be run again.</summary>
    private static List<T> Shuffle<T>(IEnumerable<T> sorted, int seed)
    {
        var items = sorted.ToList();
        var random = new Random(seed);
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
        return items;
    }
}
