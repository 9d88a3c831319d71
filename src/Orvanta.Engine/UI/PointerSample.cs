using System.Numerics;
using Orvanta.Engine.Input;

namespace Orvanta.Engine.UI;

/// <summary>Which pointer, which button, where it is and how far it moved this frame.</summary>
internal readonly record struct PointerSample(int PointerId, PointerButton Button, Vector2 Position, Vector2 Delta);
