using System.Text;

namespace Orvanta.Game.Core;

/// <summary>Breaks a text into lines at blanks so that no line runs past a number of characters (a longer word keeps its own line).</summary>
public static class TextWrap
{
    public static string Wrap(string text, int lineLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(lineLength);
        var result = new StringBuilder(text.Length);
        var line = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line > 0 && line + 1 + word.Length > lineLength)
            {
                result.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                result.Append(' ');
                line++;
            }
            result.Append(word);
            line += word.Length;
        }
        return result.ToString();
    }
}
