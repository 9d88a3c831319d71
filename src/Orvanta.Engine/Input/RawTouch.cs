using System.Numerics;

namespace Orvanta.Engine.Input;

/// <summary>A finger as the device last reported it.</summary>
internal struct RawTouch(int id)
{
    public readonly int Id = id;
    public Vector2 Position;
    public Vector2 LatchedPosition;
    public bool Canceled;
    public ButtonLatch Button;
}
