using System.Numerics;

namespace Orvanta.Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. The world matrix and
/// its inverse are cached and recomputed only when this transform's local values, its parent,
/// or anything above it changed: each cache carries the stamp of the parent's world matrix it
/// was built from, so a read checks the stamps up the (shallow) chain instead of multiplying it.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localMatrix;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private bool _localChanged = true;
    private int _worldStamp;
    private int _parentStampSeen;
    private int _inverseStamp = -1;
    private ChangeStamp? _watcher;
    private long _passSeen;
    private ChangeStamp? _passOf;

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
            MarkChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x, y, z), each in [0, 360).</summary>
    public Vector3 LocalAngles
    {
        get => EulerMath.ToEulerDegrees(_localRotation);
        set
        {
            _localRotation = EulerMath.FromEulerDegrees(value);
            MarkChanged();
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 Angles
    {
        get => EulerMath.ToEulerDegrees(Rotation);
        set => Rotation = EulerMath.FromEulerDegrees(value);
    }

    /// <summary>Scale in the world, ignoring rotation skew.</summary>
    public Vector3 WorldScale => Parent is null ? _localScale : _localScale * Parent.WorldScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary><see cref="LocalToWorld"/> without the copy, for readers that keep their own.</summary>
    internal ref readonly Matrix4x4 LocalToWorldRef
    {
        get
        {
            Refresh();
            return ref _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (_inverseStamp != _worldStamp)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseStamp = _worldStamp;
            }
            return _worldToLocal;
        }
    }

    /// <summary>Changes whenever <see cref="LocalToWorld"/> does; caches built from the world matrix compare it to know they are stale.</summary>
    internal int WorldStamp
    {
        get
        {
            Refresh();
            return _worldStamp;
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
        parent?._children.Add(this);
        _watcher?.BumpStructure();
        MarkChanged();
        if (_watcher is not null)
        {
            parent?.ReportChangesTo(_watcher);
        }
        Owner.OnParentChanged();
        if (keepWorld)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.WorldScale ?? Vector3.One;
            LocalScale = new Vector3(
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

    /// <summary>From now on this transform and every one above it bump <paramref name="stamp"/> when they change.</summary>
    internal void ReportChangesTo(ChangeStamp stamp)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            t._watcher = stamp;
        }
    }

    internal void DetachChildForDestruction(Transform child) => _children.Remove(child);

    /// <summary>Starts the caches over as a new transform has them, for a copy made new again.</summary>
    internal void ForgetCaches()
    {
        _localChanged = true;
        _worldStamp = 0;
        _parentStampSeen = 0;
        _inverseStamp = -1;
    }

    private void MarkChanged()
    {
        _localChanged = true;
        _watcher?.Bump();
    }

    /// <summary>
    /// <see cref="WorldStamp"/>, checked up the parents only once per pass (<paramref name="pass"/> from
    /// <see cref="ChangeStamp.NewPass"/> of <paramref name="passes"/>): the parts of a piece and the pieces under one
    /// parent share the walk. Valid only while no transform changes in the pass.
    /// </summary>
    internal int WorldStampInPass(ChangeStamp passes, long pass)
    {
        if (_passSeen != pass || !ReferenceEquals(_passOf, passes))
        {
            if (Parent is null)
            {
                Refresh();
            }
            else
            {
                RefreshFrom(Parent, Parent.WorldStampInPass(passes, pass));
            }
            _passSeen = pass;
            _passOf = passes;
        }
        return _worldStamp;
    }

    private void Refresh()
    {
        if (Parent is null)
        {
            if (_localChanged)
            {
                _localMatrix = LocalMatrix();
                _localToWorld = _localMatrix;
                _localChanged = false;
                _worldStamp++;
            }
            return;
        }
        RefreshFrom(Parent, Parent.WorldStamp);
    }

    private void RefreshFrom(Transform parent, int parentStamp)
    {
        if (_localChanged || parentStamp != _parentStampSeen)
        {
            // A part whose parent moved keeps its own matrix: it changes only with the local values.
            if (_localChanged)
            {
                _localMatrix = LocalMatrix();
            }
            _localToWorld = _localMatrix * parent._localToWorld;
            _parentStampSeen = parentStamp;
            _localChanged = false;
            _worldStamp++;
        }
    }

    private Matrix4x4 LocalMatrix()
    {
        var scale = _localScale;
        var position = _localPosition;
        if (_localRotation == Quaternion.Identity && scale.X != 0f && scale.Y != 0f && scale.Z != 0f
            && float.IsFinite(scale.X + scale.Y + scale.Z + position.X + position.Y + position.Z))
        {
            // Unturned (most objects): the two products below multiply by ones and add zeros only, so they give exactly
            // this; adding zero turns a negative zero in the position into the positive one they give.
            return new Matrix4x4(
                scale.X, 0f, 0f, 0f,
                0f, scale.Y, 0f, 0f,
                0f, 0f, scale.Z, 0f,
                position.X + 0f, position.Y + 0f, position.Z + 0f, 1f);
        }
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(position);
    }

    private static float SafeDivide(float value, float by) => by == 0f ? value : value / by;
}
