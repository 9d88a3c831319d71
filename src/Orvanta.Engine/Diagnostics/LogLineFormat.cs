namespace Orvanta.Engine.Diagnostics;

/// <summary>How the text sinks lay out a line: level tag, then the text with every further line indented.</summary>
internal static class LogLineFormat
{
    private const string ContinuationIndent = "    ";

    public static string Tag(LogLevel level) => level switch
    {
        LogLevel.Info => "[Info] ",
        LogLevel.Warning => "[Warning] ",
        LogLevel.Error => "[Error] ",
        _ => "[Unknown] ",
    };

    /// <summary>
    /// Writes the text; line breaks inside it are kept but indented, so a text cannot forge a
    /// line that looks like a separate entry of another level.
    /// </summary>
    public static void WriteText(TextWriter writer, string text)
    {
        var rest = text.AsSpan();
        while (true)
        {
            var end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            writer.Write(line.TrimEnd('\r'));
            if (end < 0)
            {
                break;
            }

            writer.Write('\n');
            writer.Write(ContinuationIndent);
            rest = rest[(end + 1)..];
        }

        writer.Write('\n');
    }
}
