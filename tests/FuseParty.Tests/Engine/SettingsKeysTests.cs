/*
 * Runs SettingsFile.Load with a small record, Lamp, in place of the game's settings. The static
 * Keys object describes the record: default values, one setter per key, and a check on the
 * finished result. Each test passes user JSON to the Load helper, which writes it to the temporary
 * folder and merges it over a fixed packaged text, and then compares the record and the exact
 * warning.
 */
using FuseParty.Host.Logging;
using FuseParty.Host.Stores;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

/// <summary>
/// The engine's settings reader knows no key of its own: it reads whatever record and keys it is
/// given, with the same rules as the game's settings.json.
/// </summary>
public sealed class SettingsKeysTests : IDisposable
{
    /// <summary>
    /// Setters return a changed copy through "with", so the default Lamp stays untouched and the
    /// one static instance can serve all tests. The unit and bounds given to Number reappear in its
    /// error message.
    /// </summary>
    private static readonly SettingsKeys<Lamp> Keys = new SettingsKeys<Lamp>(new Lamp("plain", 1, false))
        .Text("name", (s, v) => s with { Name = v })
        .Number("brightness", "lumens", 0, 10, (s, v) => s with { Brightness = v })
        .Flag("blinks", (s, v) => s with { Blinks = v })
        .Check(s => s.Blinks && s.Brightness == 0 ? "\"blinks\" shows nothing at no \"brightness\"." : null);

    private readonly string _dir = TestHost.NewTempFolder();
    private readonly HostLog _log = new();
    private readonly MemoryLogSink _lines = new();

    public SettingsKeysTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink(_lines);
    }

    private string UserFile => Path.Combine(_dir, SettingsFile.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The packaged text leaves out "blinks", so that value comes from the default unless the user
    /// file sets it.
    /// </summary>
    private Lamp Load(string user)
    {
        File.WriteAllText(UserFile, user);
        return SettingsFile.Load("{ \"name\": \"packaged\", \"brightness\": 4 }", UserFile, _log, Keys);
    }

    [Fact]
    public void ARecordOfItsOwnIsReadKeyByKeyAndTheGamesKeysAreUnknownToIt()
    {
        var lamp = Load("{ \"blinks\": true, \"adLoadFails\": true, \"crossPromotionServer\": \"http://127.0.0.1:1\" }");

        Assert.Equal(new Lamp("packaged", 4, true), lamp);
        var warning = Assert.Single(_lines.Lines);
        Assert.Equal($"{UserFile} has settings the game does not know, which are ignored: adLoadFails, crossPromotionServer.", warning.Message);
    }

    /// <summary>
    /// Each file also holds a valid key, before the bad one, that must not take effect. In the
    /// third case "blinks" is true in the file, yet the result has false.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"user-value\", \"brightness\": 11 }", "\"brightness\" must be a number of lumens from 0 to 10")]
    [InlineData("{ \"name\": \"user-value\", \"blinks\": 1 }", "\"blinks\" must be true or false")]
    [InlineData("{ \"blinks\": true, \"name\": [ \"user-value\" ] }", "\"name\" must be a string")]
    public void AValueOfTheWrongKindIgnoresTheWholeFileWithOneWarningNamingTheKey(string user, string reason)
    {
        var lamp = Load(user);

        Assert.Equal(new Lamp("packaged", 4, false), lamp);
        var warning = Assert.Single(_lines.Lines);
        Assert.Equal($"{UserFile} is malformed ({reason}); the game uses its packaged settings and leaves the file as it is.", warning.Message);
    }

    [Fact]
    public void ACheckOnTheMergedSettingsGivesOneWarningNamingTheFile()
    {
        // Zero is inside the inclusive range 0 to 10, so the file is accepted and its values stay;
        // the check merely adds a warning.
        var lamp = Load("{ \"brightness\": 0, \"blinks\": true }");

        Assert.Equal(new Lamp("packaged", 0, true), lamp);
        var warning = Assert.Single(_lines.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal($"{UserFile}: \"blinks\" shows nothing at no \"brightness\".", warning.Message);
    }

    private sealed record Lamp(string Name, double Brightness, bool Blinks);
}
