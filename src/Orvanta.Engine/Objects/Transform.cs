using System.Numerics;

namespace Orvanta.Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are
/// derived by walking the parents; hierarchies in this game are shallow, so nothing is cached.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Stamps from one clock shared by every transform, so "changed since" compares across a hierarchy.
    private static long s_changeClock;
    private long _changedAt = NextStamp();

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x, y, z), each in [0, 360).</summary>
    public Vector3 LocalAngles
    {
        get => EulerMath.ToEulerDegrees(_localRotation);
        set
        {
            _localRotation = EulerMath.FromEulerDegrees(value);
            Changed();
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            _localPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
            Changed();
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set
        {
            _localRotation = Parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
            Changed();
        }
    }

    public Vector3 Angles
    {
        get => EulerMath.ToEulerDegrees(Rotation);
        set => Rotation = EulerMath.FromEulerDegrees(value);
    }

    /// <summary>Scale in the world, ignoring rotation skew.</summary>
    public Vector3 WorldScale => Parent is null ? _localScale : _localScale * Parent.WorldScale;

    /// <summary>Stamp of the latest change to this transform or any of its parents; a later change gives a larger one.</summary>
    internal long ChainChangedAt
    {
        get
        {
            var latest = _changedAt;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                latest = Math.Max(latest, p._changedAt);
            }
            return latest;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale)
                * Matrix4x4.CreateFromQuaternion(_localRotation)
                * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 ToWorldPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 ToLocalPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Rotates about the z axis by the given degrees (the 2D tilt).</summary>
    public void RotateZ(float degrees) =>
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>Re-parents this transform; by default its world position, rotation and scale stay put.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant.");
            }
        }
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = WorldScale;
        Parent?._children.Remove(this);
        Parent = parent;
        Changed();
        parent?._children.Add(this);
        Owner.OnParentChanged();
        if (keepWorld)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.WorldScale ?? Vector3.One;
            Changed();
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Canvas/MainActionButton").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Owner.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    internal void DetachChildForDestruction(Transform child) => _children.Remove(child);

    private static long NextStamp() => Interlocked.Increment(ref s_changeClock);

    private void Changed() => _changedAt = NextStamp();

    private static float SafeDivide(float value, float by) => by == 0f ? value : value / by;
}
