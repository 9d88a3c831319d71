namespace Orvanta.Backend.Auth;

/// <summary>Kinds of ids that log an account in by themselves (stored as <c>linked_ids.kind</c>).</summary>
internal static class LinkedIdKind
{
    public const string AndroidDevice = "android";
    public const string Custom = "custom";
}
