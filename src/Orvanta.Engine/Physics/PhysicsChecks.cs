/*
 * Guards numeric arguments and hands the accepted value back, so a caller can check and assign in
 * one expression. A rejected value throws under the parameter name the caller passes in. The
 * finite, sign and distance checks return their input unchanged, while the direction checks also
 * scale it to unit length.
 */
using System.Numerics;

namespace Orvanta.Engine.Physics;

/// <summary>Argument checks shared by bodies, colliders and queries.</summary>
internal static class PhysicsChecks
{
    public static float Finite(float value, string name) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(name, value, "The value must be a finite number.");

    public static Vector2 Finite(Vector2 value, string name) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y)
            ? value
            : throw new ArgumentOutOfRangeException(name, value, "Both components must be finite numbers.");

    public static Vector3 Finite(Vector3 value, string name) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)
            ? value
            : throw new ArgumentOutOfRangeException(name, value, "All components must be finite numbers.");

    /// <summary>
    /// Zero passes; NaN and both infinities fail the finite test before the sign is looked at.
    /// </summary>
    public static float NotNegative(float value, string name) =>
        float.IsFinite(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(name, value, "The value must be a finite number of zero or more.");

    /// <summary>
    /// Differs from NotNegative only at zero, which is rejected here.
    /// </summary>
    public static float Positive(float value, string name) =>
        float.IsFinite(value) && value > 0f
            ? value
            : throw new ArgumentOutOfRangeException(name, value, "The value must be a finite number above zero.");

    /// <summary>
    /// One bad component rejects the whole vector: (2, -1) throws although X is valid.
    /// </summary>
    public static Vector2 NotNegative(Vector2 value, string name) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) && value.X >= 0f && value.Y >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(name, value, "Both components must be finite numbers of zero or more.");

    public static Vector3 NotNegative(Vector3 value, string name) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && value.X >= 0f && value.Y >= 0f && value.Z >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(name, value, "All components must be finite numbers of zero or more.");

    /// <summary>Ray distance: zero or more, infinity allowed.</summary>
    public static float Distance(float value, string name) =>
        !float.IsNaN(value) && value >= 0f
            ? value
            : throw new ArgumentOutOfRangeException(name, value, "A ray length must be zero or more.");

    /// <summary>
    /// Returns the direction at length 1, so (3, 4) has length 5 and becomes (0.6, 0.8).
    /// </summary>
    public static Vector2 Direction(Vector2 value, string name)
    {
        // Called for its exception only. An infinite component would otherwise pass the length
        // test below and turn into NaN when divided by an infinite length.
        Finite(value, name);
        if (value.LengthSquared() == 1f)
        {
            // Already of unit length (the axes, most often): dividing by the root of 1 would give it back unchanged.
            return value;
        }
        var length = value.Length();
        return length > 0f ? value / length : throw new ArgumentException("A ray direction must not be zero.", name);
    }

    /// <summary>
    /// Normalises as the 2D overload does, but always divides, even when the length is already 1:
    /// (0, 0, 2) becomes (0, 0, 1).
    /// </summary>
    public static Vector3 Direction(Vector3 value, string name)
    {
        Finite(value, name);
        var length = value.Length();
        return length > 0f ? value / length : throw new ArgumentException("A ray direction must not be zero.", name);
    }
}
