/*
 * Converts between Euler angles in degrees and quaternions, and brings single angles into a fixed
 * range. ToEulerDegrees undoes the rotation order of FromEulerDegrees, so the two must change
 * together.
 */
using System.Numerics;

namespace Orvanta.Engine.Objects;

/// <summary>Euler angles in degrees, applied z first, then x, then y.</summary>
public static class EulerMath
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    public static Quaternion FromEulerDegrees(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * DegToRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * DegToRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * DegToRad);
        // The right-hand factor of a quaternion product acts first, so this order turns about z,
        // then x, then y.
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var sinX = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float x, y, z;
        // Near x = ±90 the y and z turns share one axis and only their combination can be
        // recovered. It all goes to y: (90, 50, 20) comes back as (90, 30, 0). The branch also
        // keeps rounding from handing Asin a value beyond 1.
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            z = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }
        return new Vector3(Wrap(x * RadToDeg), Wrap(y * RadToDeg), Wrap(z * RadToDeg));
    }

    /// <summary>An angle in degrees brought into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        var wrapped = degrees % 360f;
        // The remainder keeps the sign of its input: -90 stays -90 and becomes 270 here.
        if (wrapped < 0f)
        {
            wrapped += 360f;
        }
        // Without this, -0.0001 would come out as about 359.9999 instead of 0.
        return wrapped >= 359.9995f ? 0f : wrapped;
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float Signed(float degrees)
    {
        var wrapped = Wrap(degrees);
        return wrapped > 180f ? wrapped - 360f : wrapped;
    }
}
