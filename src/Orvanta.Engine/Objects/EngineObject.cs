namespace Orvanta.Engine.Objects;

/// <summary>
/// Base of everything that lives in a scene. Once destroyed (at the end of the frame in which
/// destruction was asked for), a reference to it compares equal to null, so code that kept one
/// sees the object as absent.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;

    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public int InstanceId { get; private set; }

    public string Name { get; set; }

    /// <summary>True once destruction has taken effect.</summary>
    public bool IsDestroyed { get; private set; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Takes a new identity, as a new object would: a renewed copy sorts after what was made before it.</summary>
    internal void Renumber() => InstanceId = Interlocked.Increment(ref s_nextId);

    /// <summary>Asks for destruction at the end of this frame (delay 0) or after a delay in scaled game time.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        Hosting.Runtime.Require().RequestDestroy(target, delay);
    }

    public static bool operator ==(EngineObject? left, EngineObject? right)
    {
        var leftAbsent = left is null || left.IsDestroyed;
        var rightAbsent = right is null || right.IsDestroyed;
        if (leftAbsent || rightAbsent)
        {
            return leftAbsent && rightAbsent;
        }
        return ReferenceEquals(left, right);
    }

    public static bool operator !=(EngineObject? left, EngineObject? right) => !(left == right);

    /// <summary>True when the reference is set and not destroyed.</summary>
    public static bool IsAlive(EngineObject? target) => target is not null && !target.IsDestroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().FullName})";
}
