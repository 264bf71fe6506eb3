/*
 * Checks which Tamsa calls reach the host's log and in what text. The isDebugBuild flag is static
 * and one test clears it, so the constructor and Dispose both set it to true, or that test would
 * silence the ones after it.
 */
using FuseParty.Game.Services;
using FuseParty.Host.Logging;
using FuseParty.Tests.Engine;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Services;

public sealed class TamsaTests : IDisposable
{
    private readonly TestHost _t = new();

    public TamsaTests() => Tamsa.isDebugBuild = true;

    public void Dispose()
    {
        Tamsa.isDebugBuild = true;
        _t.Dispose();
    }

    [Fact]
    public void InformationAndWarningsAreWrittenOnlyWhileTheDebugFlagIsSetAndErrorsAlways()
    {
        Tamsa.Log("start");
        Tamsa.LogWarning("careful");
        Tamsa.LogError("broken");
        Tamsa.isDebugBuild = false;
        Tamsa.Log("quiet");
        Tamsa.Log(5);
        Tamsa.LogWarning("quiet too");
        Tamsa.LogError("still broken");

        // The whole log is compared in order, so the three calls made quiet by the flag must not
        // leave even an empty line.
        Assert.Equal(
            new[] { (LogLevel.Info, "start"), (LogLevel.Warning, "careful"), (LogLevel.Error, "broken"), (LogLevel.Error, "still broken") },
            _t.Log.Lines);
    }

    /// <summary>
    /// int.MinValue has no positive counterpart in an int, so a conversion that negates first would
    /// fail on it.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-42, "-42")]
    [InlineData(1234567, "1234567")]
    [InlineData(int.MinValue, "-2147483648")]
    public void AnIntegerIsWrittenInDecimal(int value, string text)
    {
        Tamsa.Log(value);
        Tamsa.LogWarning(value);
        Tamsa.LogError(value);
        Assert.Equal(new[] { text, text, text }, _t.Log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void AnyValueIsWrittenInItsTextFormWithNothingAdded()
    {
        Tamsa.Log(2.5f);
        Tamsa.Log(true);
        // A null still writes a line, with empty text.
        Tamsa.Log(null);
        Tamsa.LogWarning(new Uri("http://127.0.0.1/a?b=1"));
        Assert.Equal(new[] { "2.5", "True", "", "http://127.0.0.1/a?b=1" }, _t.Log.Lines.Select(l => l.Message));
    }
}
