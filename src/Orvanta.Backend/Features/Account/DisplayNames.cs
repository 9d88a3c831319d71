using System.Globalization;
using System.Text;
using ICU4N;
using ICU4N.Globalization;
using ICU4N.Text;
using Orvanta.Backend.Data;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Account;

/// <summary>
/// Display names that cannot pass for someone else's. Uniqueness compares the NFKC case fold with
/// Cyrillic and Greek look-alike letters read as their Latin twins, so full-width copies, ligatures,
/// decomposed accents, case variants and whole-script look-alikes of a name are the same name;
/// invisible and format characters, blanks other than the plain space, long runs of combining marks
/// and mixes of scripts that lend letters to one another are refused.
/// </summary>
internal static class DisplayNames
{
    public const int MinLength = 3;
    public const int MaxLength = 25;

    /// <summary>Bumped whenever <see cref="Key"/> changes, so stored keys are made again at start.</summary>
    public const int KeyVersion = 3;

    private const string Field = "DisplayName";
    private const int MaxCombiningRun = 2;

    // Room for every script code the library knows (fewer than 200).
    private const int ScriptCodes = 256;

    private static readonly Normalizer2 Fold = Normalizer2.NFKCCaseFoldInstance;
    private static readonly Normalizer2 Compose = Normalizer2.NFCInstance;

    // Chinese, Japanese and Korean are written with Han beside their own scripts, and with Latin.
    private static readonly int[][] AllowedMixes =
    [
        [UScript.Latin, UScript.Han, UScript.Hiragana, UScript.Katakana],
        [UScript.Latin, UScript.Han, UScript.Bopomofo],
        [UScript.Latin, UScript.Han, UScript.Hangul],
    ];

    /// <summary>The accepted name, or the refusal with the reason.</summary>
    public static string Check(string? value)
    {
        var name = FieldRules.DisplayName(value);
        var composed = Compose.Normalize(name);
        var scripts = new SortedSet<int>();
        var combiningRun = 0;
        var index = 0;
        foreach (var rune in composed.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            var combining = category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark;
            if (UChar.HasBinaryProperty(rune.Value, UProperty.Default_Ignorable_Code_Point) || rune.Value == 0x2800)
                throw Refused("holds an invisible character");
            if (category == UnicodeCategory.SpaceSeparator && rune.Value != ' ')
                throw Refused("holds a blank other than the plain space");
            if (combining && index == 0)
                throw Refused("starts with a combining mark");
            combiningRun = combining ? combiningRun + 1 : 0;
            if (combiningRun > MaxCombiningRun)
                throw Refused($"stacks more than {MaxCombiningRun} combining marks on one letter");
            var script = UScript.GetScript(rune.Value);
            if (script is not UScript.Common and not UScript.Inherited && UScript.HasScript(rune.Value, script))
                AddScript(rune.Value, script, scripts);
            index++;
        }
        if (scripts.Count > 1 && !IsAllowedMix(scripts))
        {
            var names = string.Join(" and ", scripts.Select(UScript.GetName));
            throw Refused($"mixes scripts ({names}); use one script, or Latin with Chinese, Japanese or Korean");
        }
        return name;
    }

    /// <summary>What uniqueness compares: the NFKC case fold of the name, look-alike letters folded to Latin.</summary>
    public static string Key(string name) => LookAlikeLetters.Fold(Fold.Normalize(name));

    /// <summary>Makes the stored keys again when they were made by an older <see cref="Key"/>; keeps the first holder where two now fold alike.</summary>
    public static void RekeyStored(Database database)
    {
        using (var connection = database.Open())
        {
            if (connection.Scalar<long>(null, "SELECT COALESCE((SELECT value FROM meta WHERE key = 'display_name_key_version'), 1)") >= KeyVersion)
                return;
        }
        database.Write((connection, transaction) =>
        {
            var names = new List<(long Id, string Name)>();
            using (var command = connection.Command(transaction, "SELECT id, display_name FROM players WHERE display_name IS NOT NULL ORDER BY id"))
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                    names.Add((reader.GetInt64(0), reader.GetString(1)));
            }
            connection.Execute(transaction, "UPDATE players SET display_name_key = NULL");
            var taken = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (id, name) in names)
            {
                var key = Key(name);
                if (taken.Add(key))
                    connection.Execute(transaction, "UPDATE players SET display_name_key = @key WHERE id = @id", ("@key", key), ("@id", id));
            }
            connection.Execute(transaction,
                "INSERT INTO meta(key, value) VALUES ('display_name_key_version', @version) ON CONFLICT(key) DO UPDATE SET value = excluded.value",
                ("@version", KeyVersion));
            return true;
        });
    }

    private static void AddScript(int codePoint, int script, SortedSet<int> scripts)
    {
        // A character shared by several scripts (a Japanese length mark) counts for none of them alone.
        var extensions = new System.Collections.BitArray(ScriptCodes);
        if (UScript.GetScriptExtensions(codePoint, extensions) == script)
            scripts.Add(script);
    }

    private static bool IsAllowedMix(SortedSet<int> scripts)
    {
        foreach (var mix in AllowedMixes)
        {
            if (scripts.IsSubsetOf(mix))
                return true;
        }
        return false;
    }

    private static ApiException Refused(string reason) => ApiException.InvalidParams(Field, $"{Field} {reason}.");
}
