/*
 * Tells which field of a PreferenceValue holds its value.
 */
namespace Orvanta.Engine.Storage;

internal enum PreferenceKind
{
    Int,
    Float,
    String,
    Bool,
}
