using System.Buffers;
using System.Text;

namespace Orvanta.Engine.Storage;

/// <summary>Checks on keys and text values before they enter a store.</summary>
internal static class StoreText
{
    /// <summary>
    /// Refuses text that UTF-8 cannot carry (a lone surrogate): the JSON writer would silently
    /// replace it, and the value read back would differ from the one stored.
    /// </summary>
    /// <exception cref="ArgumentNullException">The text is null.</exception>
    /// <exception cref="ArgumentException">The text is not well-formed UTF-16.</exception>
    public static void Check(string text, string parameterName)
    {
        ArgumentNullException.ThrowIfNull(text, parameterName);
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out _, out var consumed) != OperationStatus.Done)
            {
                throw new ArgumentException("The text holds a lone surrogate character, which cannot be stored.", parameterName);
            }

            rest = rest[consumed..];
        }
    }
}
