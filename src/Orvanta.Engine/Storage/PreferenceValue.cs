/*
 * Holds one value with its kind; each Of overload fills the matching field and clears the others,
 * so equality, by which KeyValueFile.Put skips unchanged values, depends on kind and value alone.
 */
namespace Orvanta.Engine.Storage;

/// <summary>A typed preference value, kept unboxed.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? Text, bool Bool)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0f, null, false);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null, false);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0f, value, false);

    public static PreferenceValue Of(bool value) => new(PreferenceKind.Bool, 0, 0f, null, value);
}
