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

    // Each look-alike above the Latin letter it passes for.
    private const string Cyrillic = "авьсԁегһніјкӏмпорԛѕтуүԝх";
    private const string CyrillicAsLatin = "abbcderhhijklmnopqstyywx";
    private const string Greek = "αβϲεηιϳκμνορτυχζ";
    private const string GreekAsLatin = "abcehijkmnoptyxz";

    private static readonly FrozenDictionary<char, char> Latin = Pairs(Cyrillic + Greek, CyrillicAsLatin + GreekAsLatin);

    /// <summary>The case-folded name with every look-alike letter replaced by its Latin twin; marks on it stay.</summary>
    public static string Fold(string caseFolded)
    {
        var decomposed = Decompose.Normalize(caseFolded);
        var folded = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
            folded.Append(Latin.TryGetValue(c, out var twin) ? twin : c);
        return Compose.Normalize(folded.ToString());
    }

    private static FrozenDictionary<char, char> Pairs(string lookAlikes, string latin)
    {
        var pairs = new Dictionary<char, char>(lookAlikes.Length);
        for (var i = 0; i < lookAlikes.Length; i++)
            pairs.Add(lookAlikes[i], latin[i]);
        return pairs.ToFrozenDictionary();
    }
}
