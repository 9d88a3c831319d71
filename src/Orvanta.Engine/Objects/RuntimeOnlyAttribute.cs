namespace Orvanta.Engine.Objects;

/// <summary>
/// A field that holds run-time state: copying a template leaves it at the value the copy's
/// constructor gave it instead of taking the template's.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute;
