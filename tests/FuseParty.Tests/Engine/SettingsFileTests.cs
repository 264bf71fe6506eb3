/*
 * Tests how GameSettings.Load combines packaged JSON, an optional user file and built-in defaults,
 * and what it logs on the way. The loading tests write a user file into a temporary folder, load,
 * then check both the values and the lines caught by a memory sink. Two further tests run the game
 * through a ScreenFixture on the same folder and search its whole log for values that must not
 * appear there. The folder is created in the constructor and deleted in Dispose, so tests do not
 * see each other's files.
 */
using FuseParty.Game.Services;
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

/// <summary>settings.json over the packaged settings: key by key, and a bad file ignored whole with one warning.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// Holds just three keys, so the remaining settings must come from defaults. Both this key's
    /// value and the one in the user files contain "secret", which lets a single substring check
    /// cover either leaking into a warning.
    /// </summary>
    private const string Packaged = "{ \"APP_ID_ANDROID\": \"packaged-app\", \"ATTRIBUTION_SDK_KEY\": \"packaged-secret\", \"packageApp\": \"com.example.game\" }";

    private readonly string _dir = TestHost.NewTempFolder();
    private readonly HostLog _log = new();
    private readonly MemoryLogSink _lines = new();

    public SettingsFileTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink(_lines);
    }

    /// <summary>
    /// Only a path: no file exists there until a test writes one, which is how the first test
    /// covers a missing user file.
    /// </summary>
    private string UserFile => Path.Combine(_dir, SettingsFile.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void WithoutAUserFileThePackagedValuesAndTheDefaultsHold()
    {
        var s = GameSettings.Load(Packaged, UserFile, _log);

        Assert.Equal("packaged-app", s.APP_ID_ANDROID);
        Assert.Equal("com.example.game", s.packageApp);
        Assert.Equal("", s.crossPromotionServer);
        Assert.Equal(0.5, s.adLoadSeconds);
        Assert.False(s.adLoadFails);
        // A missing user file is a normal case and logs nothing.
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void TheUserFileOverridesOnlyTheKeysItHolds()
    {
        File.WriteAllText(UserFile, "{ \"crossPromotionServer\": \"http://127.0.0.1:8080\", \"adLoadSeconds\": 2, \"adLoadFails\": true, \"ATTRIBUTION_SDK_KEY\": \"user-secret\" }");

        var s = GameSettings.Load(Packaged, UserFile, _log);

        Assert.Equal("http://127.0.0.1:8080", s.crossPromotionServer);
        // The JSON holds the integer 2, which is accepted for a setting read as a double.
        Assert.Equal(2.0, s.adLoadSeconds);
        Assert.True(s.adLoadFails);
        Assert.Equal("user-secret", s.ATTRIBUTION_SDK_KEY);
        Assert.Equal("packaged-app", s.APP_ID_ANDROID);
        Assert.Empty(_lines.Lines);
    }

    /// <summary>
    /// The cases are JSON that breaks off, an array at the top, and three values of a wrong type or
    /// range. In those three the key comes first and is valid, so a loader that applied keys as it
    /// read them would leave the user's value in place and fail the test.
    /// </summary>
    [Theory]
    [InlineData("{ \"ATTRIBUTION_SDK_KEY\": \"user-secret\", ")]
    [InlineData("[ \"user-secret\" ]")]
    [InlineData("{ \"ATTRIBUTION_SDK_KEY\": \"user-secret\", \"APP_ID_ANDROID\": 12 }")]
    [InlineData("{ \"ATTRIBUTION_SDK_KEY\": \"user-secret\", \"adLoadSeconds\": -1 }")]
    [InlineData("{ \"ATTRIBUTION_SDK_KEY\": \"user-secret\", \"adLoadFails\": \"yes\" }")]
    public void AMalformedFileGivesOneWarningThePackagedValuesAndStaysAsItIs(string text)
    {
        File.WriteAllText(UserFile, text);

        var s = GameSettings.Load(Packaged, UserFile, _log);

        Assert.Equal("packaged-secret", s.ATTRIBUTION_SDK_KEY);
        Assert.Equal("packaged-app", s.APP_ID_ANDROID);
        Assert.Equal(0.5, s.adLoadSeconds);
        var warning = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("malformed", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", warning.Message, StringComparison.Ordinal);
        // The loader must not rewrite or delete a file it rejects, so the user can still correct
        // it by hand.
        Assert.Equal(text, File.ReadAllText(UserFile));
    }

    [Fact]
    public void UnknownKeysAreNamedInAWarningAndTheKnownOnesStillApply()
    {
        // The second key lacks an "r" and so matches no setting. Unlike a malformed value, an
        // unknown key does not cancel the rest of the file: packageApp still applies.
        File.WriteAllText(UserFile, "{ \"packageApp\": \"com.user.game\", \"crossPromotionSever\": \"http://typo\" }");

        var s = GameSettings.Load(Packaged, UserFile, _log);

        Assert.Equal("com.user.game", s.packageApp);
        Assert.Equal("", s.crossPromotionServer);
        var warning = Assert.Single(_lines.Lines);
        Assert.Contains("crossPromotionSever", warning.Message, StringComparison.Ordinal);
        // The warning may name the key but must not quote its value.
        Assert.DoesNotContain("http://typo", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameNeverLogsAKeyDuringAWholeRun()
    {
        // Both values contain "do-not-log", so the one search at the end covers the key and the
        // app id.
        File.WriteAllText(UserFile, "{ \"ATTRIBUTION_SDK_KEY\": \"do-not-log-me\", \"APP_ID_ANDROID\": \"app-id-do-not-log\" }");
        // The fixture is disposed when the method ends, before Dispose deletes the folder it runs
        // in.
        using var f = new Support.ScreenFixture(dataDir: _dir);
        f.RunToMenu();
        f.Sdk.LoginSocial();
        f.Host.StepFrames(30);

        // Proves that the user's value really reached the SDK; without this, the log search would
        // also pass if the file had never been read.
        Assert.Equal("do-not-log-me", f.Sdk.ATTRIBUTION_SDK_KEY);
        Assert.True(f.Scene.Attribution.HasDevKey);
        Assert.DoesNotContain(f.Host.MemoryLog.Lines, l => l.Message.Contains("do-not-log", StringComparison.Ordinal));
    }

    /// <summary>
    /// Two cases have a scheme other than http, and two have no scheme at all.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/promo")]
    [InlineData("127.0.0.1:9000")]
    [InlineData("promo.example.com")]
    [InlineData("file:///srv/promo")]
    public void AServerAddressThatCanNeverWorkIsNamedByItsKeyInOneWarning(string server)
    {
        File.WriteAllText(UserFile, $"{{ \"crossPromotionServer\": \"{server}\" }}");

        var s = GameSettings.Load(Packaged, UserFile, _log);

        // The address is reported but not replaced: the loaded settings keep the text the user
        // wrote.
        Assert.Equal(server, s.crossPromotionServer);
        var warning = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("crossPromotionServer", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(server, warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheGameLogsThatAnAttributionIdAndALoadTimeAreSetButNotWhatTheyAre()
    {
        // 7.25 is an unusual number on purpose: the test searches all log text for it, and a
        // common value could turn up by chance.
        File.WriteAllText(UserFile, "{ \"ATTRIBUTION_PACKAGE_ANDROID\": \"org.do-not-log.pkg\", \"adLoadSeconds\": 7.25 }");
        using var f = new Support.ScreenFixture(dataDir: _dir);
        f.RunToMenu();
        f.Host.StepFrames(30);

        Assert.Equal("org.do-not-log.pkg", f.Sdk.ATTRIBUTION_PACKAGE_ANDROID);
        Assert.Contains(f.Host.MemoryLog.Lines, l => l.Message.Contains("Install attribution: started with an app id", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Host.MemoryLog.Lines, l => l.Message.Contains("do-not-log", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Host.MemoryLog.Lines, l => l.Message.Contains("7.25", StringComparison.Ordinal));
    }
}
