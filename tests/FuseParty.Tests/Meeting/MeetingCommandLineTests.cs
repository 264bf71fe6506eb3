/*
 * Splits option strings at the spaces, puts a fixed port in front and hands them to
 * MeetingCommandLine.Parse. A good line gives limits and a null error; a bad one gives null limits
 * and the exact message for the owner.
 */
using FuseParty.Meeting;

namespace FuseParty.Tests.Meeting;

/// <summary>The relay's switches on <c>fuseparty-meeting</c>'s command line, with the defaults its README promises.</summary>
public sealed class MeetingCommandLineTests
{
    [Theory]
    [InlineData("", true, 32, 65536)]
    [InlineData("--no-relay", false, 32, 65536)]
    [InlineData("--max-relayed 5 --relay-bytes 2048", true, 5, 2048)]
    [InlineData("--no-relay --max-relayed 1", false, 1, 65536)]
    public void TheRelayIsOnByDefaultAndItsCapsAreTheOwners(string options, bool relay, int parties, int bytes)
    {
        // Removing empty entries turns the first row's empty text into no argument at all, which
        // is how the defaults are reached.
        var (port, limits, error) = MeetingCommandLine.Parse(["--port", "27016", .. options.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);

        Assert.Null(error);
        Assert.Equal(27016, port);
        Assert.Equal((relay, parties, bytes), (limits!.Relay, limits.MaxRelayed, limits.RelayBytesPerSecond));
    }

    [Theory]
    [InlineData("--max-relayed 0", "--max-relayed needs a whole number from 1 to 100000, not '0'")]
    [InlineData("--relay-bytes 100", "--relay-bytes needs a whole number from 1024 to 100000000, not '100'")]
    [InlineData("--relay-bytes", "--relay-bytes needs a whole number from 1024 to 100000000")]
    public void ACapOutOfItsRangeIsRefusedWithTheRange(string options, string told)
    {
        // In the last row the switch ends the line without a value, so the message names the range
        // but quotes nothing.
        var (_, limits, error) = MeetingCommandLine.Parse(["--port", "27016", .. options.Split(' ')]);

        Assert.Null(limits);
        Assert.Equal(told, error);
    }
}
