using System.Collections.Frozen;
using System.Text;
using ICU4N.Text;

namespace Orvanta.Backend.Features.Account;

/// <summary>
/// Folds the Cyrillic and Greek letters that are drawn like a Latin letter onto that letter, so a
/// name written wholly in one of those scripts that reads as a taken Latin name folds to it. The
/// pairs are a small hand-picked subset of the Unicode confusables data (Unicode Technical Standard
/// #39, confusables.txt), reduced to lower case because uniqueness folds case first. Where the
/// capital and the small letter resemble different Latin letters (Greek Η and η), the capital's
/// likeness wins: capitals are the ones drawn identically in nearly every font.
/// </summary>
internal static class LookAlikeLetters
{
    private static readonly Normalizer2 Decompose = Normalizer2.NFDInstance;
    private static readonly Normalizer2 Compose = Normalizer2.NFCInstance;

    private static readonly FrozenDictionary<char, char> Latin = new Dictionary<char, char>
    {
        // Cyrillic
        ['а'] = 'a', ['в'] = 'b', ['ь'] = 'b', ['с'] = 'c', ['ԁ'] = 'd', ['е'] = 'e', ['г'] = 'r',
        ['һ'] = 'h', ['н'] = 'h', ['і'] = 'i', ['ј'] = 'j', ['к'] = 'k', ['ӏ'] = 'l', ['м'] = 'm',
        ['п'] = 'n', ['о'] = 'o', ['р'] = 'p', ['ԛ'] = 'q', ['ѕ'] = 's', ['т'] = 't', ['у'] = 'y',
        ['ү'] = 'y', ['ԝ'] = 'w', ['х'] = 'x',
        // Greek
        ['α'] = 'a', ['β'] = 'b', ['ϲ'] = 'c', ['ε'] = 'e', ['η'] = 'h', ['ι'] = 'i', ['ϳ'] = 'j',
        ['κ'] = 'k', ['μ'] = 'm', ['ν'] = 'n', ['ο'] = 'o', ['ρ'] = 'p', ['τ'] = 't', ['υ'] = 'y',
        ['χ'] = 'x', ['ζ'] = 'z',
    }.ToFrozenDictionary();

    /// <summary>The case-folded name with every look-alike letter replaced by its Latin twin; marks on it stay.</summary>
    public static string Fold(string caseFolded)
    {
        var decomposed = Decompose.Normalize(caseFolded);
        var folded = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
            folded.Append(Latin.TryGetValue(c, out var twin) ? twin : c);
        return Compose.Normalize(folded.ToString());
    }
}
