namespace FuseParty.Host.Logging;

/// <summary>
/// Keeps every log entry on one line. Text from outside (a server's address or status, a file's keys,
/// a native library's message, a joining machine's name) can hold a line break or a terminal escape,
/// and written raw it would forge a log line of its own or repaint the console; a bidirectional
/// control character would make the rest of the line read backwards, so a name could pass for
/// another or hide what follows it.
/// </summary>
public static class LogText
{
    /// <summary>
    /// The text with each control character (C0, DEL, C1, the Unicode line and paragraph
    /// separators, and the bidirectional marks, embeddings, overrides and isolates) written as an escape: \n, \r, \t, or \xHH / \uHHHH. Text without one is returned
    /// as it is, so a line written during play builds nothing.
    /// </summary>
    public static string OneLine(string text)
    {
        var first = FirstControl(text);
        if (first < 0)
        {
            return text;
        }
        var escaped = new System.Text.StringBuilder(text.Length + 8);
        escaped.Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (!IsControl(c))
            {
                escaped.Append(c);
                continue;
            }
            escaped.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                < '\u0100' => "\\x" + ((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture),
                _ => "\\u" + ((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture),
            });
        }
        return escaped.ToString();
    }

    private static int FirstControl(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (IsControl(text[i]))
            {
                return i;
            }
        }
        return -1;
    }

    private static bool IsControl(char c) =>
        c < ' ' || c is >= '\u007F' and <= '\u009F' or '\u2028' or '\u2029' || IsBidiControl(c);

    /// <summary>The Arabic letter mark, the left-to-right and right-to-left marks, the embeddings and overrides, and the isolates.</summary>
    private static bool IsBidiControl(char c) =>
        c is '\u061C' or '\u200E' or '\u200F' or >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';
}
