/*
 * Checks that LogText.OneLine turns control and bidirectional characters into visible escapes, so
 * text from outside can neither start a new log line nor reorder one. The theory and the identity
 * test call it directly, while the last test sends a line break through HostLog into a real file
 * and reads it back.
 */
using FuseParty.Host.Logging;
using FuseParty.Tests.Support;

namespace FuseParty.Tests.Engine;

/// <summary>Every log entry stays one line, whatever text from outside it carries.</summary>
public sealed class LogTextTests : IDisposable
{
    private readonly string _dir = TestHost.NewTempFolder();

    public LogTextTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("file:///a\nWarning: forged", "file:///a\\nWarning: forged")]
    [InlineData("line\r\nbreak", "line\\r\\nbreak")]
    [InlineData("tab\there", "tab\\there")]
    [InlineData("\u001b[2Jpainted", "\\x1B[2Jpainted")]
    [InlineData("del\u007f c1\u0085", "del\\x7F c1\\x85")]
    [InlineData("sep\u2028arator", "sep\\u2028arator")]
    [InlineData("plain text, ünïcode and 'quotes'", "plain text, ünïcode and 'quotes'")]
    // Bidirectional controls: the marks, the embeddings and overrides, the isolates.
    [InlineData("Bob\u202Egnp.exe", "Bob\\u202Egnp.exe")]
    [InlineData("\u202A\u202B\u202C\u202D", "\\u202A\\u202B\\u202C\\u202D")]
    [InlineData("\u2066a\u2067b\u2068c\u2069", "\\u2066a\\u2067b\\u2068c\\u2069")]
    [InlineData("l\u200Er\u200Fa\u061C", "l\\u200Er\\u200Fa\\u061C")]
    // Their neighbours are ordinary text: a zero-width joiner, an em dash, a word joiner, Arabic letters.
    [InlineData("a\u200Db\u2014c\u2060d\u0627\u0644", "a\u200Db\u2014c\u2060d\u0627\u0644")]
    public void ControlCharactersAreWrittenAsEscapes(string text, string written) =>
        Assert.Equal(written, LogText.OneLine(text));

    [Fact]
    public void TextWithoutControlCharactersIsTheSameString()
    {
        var text = "Cross-promotion: the fetch failed";

        // Same compares references, so returning an equal copy would fail.
        Assert.Same(text, LogText.OneLine(text));
    }

    [Fact]
    public void AForgedLineInAnAddressStaysInsideItsOwnLogLine()
    {
        var path = Path.Combine(_dir, "fuseparty.log");
        var log = new HostLog();
        // The block closes the sink before the file is read back.
        using (var file = FileLogSink.Open(path, append: false, _ => { }, out _)!)
        {
            log.AddSink(file);
            log.Warning("The promoted game's address 'file:///a\nWarning: forged' is not an http or https address; it is not opened.");
        }

        // Single fails if the line break in the address splits the entry in two.
        var line = Assert.Single(File.ReadAllLines(path));
        Assert.StartsWith("Warning: The promoted game's address 'file:///a\\nWarning: forged'", line, StringComparison.Ordinal);
    }
}
