/*
 * Stores one int per layer, in which bit b of row a marks the pair as ignored; writes update both
 * rows, so a lookup needs only one.
 */
namespace Orvanta.Engine.Physics;

/// <summary>Which layer pairs ignore each other; symmetric, everything collides by default.</summary>
internal sealed class LayerCollisionMatrix
{
    private readonly int[] _ignored = new int[Layers.Count];

    /// <summary>
    /// The uint cast turns negatives into huge values, so any layer out of range reads as not
    /// ignored instead of throwing.
    /// </summary>
    public bool IsIgnored(int a, int b) => (uint)a < Layers.Count && (uint)b < Layers.Count && (_ignored[a] & (1 << b)) != 0;

    public void SetIgnored(int a, int b, bool ignore)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        if (ignore)
        {
            // For layers 2 and 5 this sets bit 5 in row 2 and bit 2 in row 5.
            _ignored[a] |= 1 << b;
            _ignored[b] |= 1 << a;
        }
        else
        {
            _ignored[a] &= ~(1 << b);
            _ignored[b] &= ~(1 << a);
        }
    }

    public bool GetIgnored(int a, int b)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        return IsIgnored(a, b);
    }

    private static void Check(int layer, string name)
    {
        if ((uint)layer >= Layers.Count)
        {
            throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
        }
    }
}
