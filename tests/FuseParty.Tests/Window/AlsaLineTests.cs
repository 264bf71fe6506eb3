/*
 * Checks how NativeLog.AlsaLine builds a log line from the function name, printf-style format,
 * error number and optional reason. The arguments behind the placeholders are not passed in, so
 * each one is expected to become "…".
 */
using FuseParty.Window;

namespace FuseParty.Tests.Window;

/// <summary>The sound library's complaints reach the log as sentences, never with a bare "%s".</summary>
public sealed class AlsaLineTests
{
    /// <summary>
    /// A placeholder goes as a whole, flags, width, precision and length included: "%-8.3lu" leaves
    /// one "…", while "%%" becomes a plain "%". Error 0 drops the bracket, and a null reason leaves
    /// the number alone.
    /// </summary>
    [Theory]
    [InlineData("parse_card", "cannot find card '%s'", -2, "No such file or directory", "audio device (ALSA parse_card): cannot find card '…' (error -2: No such file or directory)")]
    [InlineData("_snd_config_evaluate", "function %s returned error: %s", 0, null, "audio device (ALSA _snd_config_evaluate): function … returned error: …")]
    [InlineData("snd_pcm_open", "%d%% of %-8.3lu done, %ld left", 0, null, "audio device (ALSA snd_pcm_open): …% of … done, … left")]
    [InlineData("snd_func_refer", "error evaluating name", -22, null, "audio device (ALSA snd_func_refer): error evaluating name (error -22)")]
    [InlineData("x", "ends in %", 0, null, "audio device (ALSA x): ends in …")]
    public void PlaceholdersAreBlankedAndTheErrorIsSaidInWords(string function, string format, int error, string? reason, string line)
    {
        var written = NativeLog.AlsaLine(function, format, error, reason);

        Assert.Equal(line, written);
        Assert.DoesNotContain("%s", written, StringComparison.Ordinal);
    }
}
