/*
 * Calls the rate table and the meeting log directly, with the time passed in as plain seconds, so
 * whole windows go by without waiting. Each test pushes a thousand calls against a small bound and
 * then checks what was kept.
 */
using FuseParty.Host.Logging;
using FuseParty.Meeting;

namespace FuseParty.Tests.Meeting;

/// <summary>The server's tables and its log stay within their bounds whatever arrives.</summary>
public sealed class MeetingBoundsTests
{
    [Fact]
    public void FillingTheRateTableFromManyAddressesNeverFreesAnAddressThatUsedItsTriesUp()
    {
        var limit = new AddressRateLimit(burst: 2, secondsPerTry: 60, maxAddresses: 16);
        Assert.Equal(RateDecision.Allowed, limit.Allow("guesser", 0));
        Assert.Equal(RateDecision.Allowed, limit.Allow("guesser", 0));
        Assert.Equal(RateDecision.Refused, limit.Allow("guesser", 0));

        for (var i = 0; i < 1000; i++)
        {
            limit.Allow($"10.0.{i / 256}.{i % 256}", 1);
            Assert.True(limit.Count <= 16, $"{limit.Count} addresses held");
        }
        // A forgotten address would start afresh and be allowed, so Silent proves the entry was
        // kept.
        Assert.Equal(RateDecision.Silent, limit.Allow("guesser", 2));
        Assert.Equal(RateDecision.Allowed, limit.Allow("guesser", 62));
    }

    [Fact]
    public void TheLogWritesAFewLinesOfAKindAWindowAndThenOneCount()
    {
        var sink = new MemoryLogSink();
        var host = new HostLog();
        host.AddSink(sink);
        var log = new MeetingLog(host, linesPerKind: 5, windowSeconds: 60);
        var written = 0;
        for (var i = 0; i < 1000; i++)
        {
            // The times end at 9.99, so all thousand calls fall within one window of 60 seconds.
            written += log.Take(MeetingLogKind.Malformed, i * 0.01) ? 1 : 0;
        }
        Assert.Equal(5, written);
        Assert.True(log.Take(MeetingLogKind.Registered, 1), "another kind has lines of its own");
        Assert.Empty(sink.Lines);

        log.Tick(60);
        Assert.Equal(["995 more malformed messages dropped without a line of their own."], sink.Lines.Select(l => l.Message));
        Assert.True(log.Take(MeetingLogKind.Malformed, 61), "a new window writes again");
    }
}
