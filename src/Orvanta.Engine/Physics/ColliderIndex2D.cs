using System.Numerics;
using Orvanta.Engine.Objects;

namespace Orvanta.Engine.Physics;

/// <summary>
/// The broad phase of ray casts and overlap queries: the colliders' boxes (taken without building
/// their outlines, which only a query that reaches a box builds) sorted by their left
/// edge, with the furthest right edge reached so far, so a query visits only the boxes its own
/// box crosses. Rebuilt lazily when the world's change stamp moved (a watched transform, a
/// shape or the collider list changed), so all the queries between two changes share one build.
/// Results keep the answers of testing every collider in list order: the nearest hit, and on a
/// tie the collider that comes first in the list.
/// </summary>
internal sealed class ColliderIndex2D
{
    // Rays and points are tested exactly only against boxes they come near; rounding in the exact
    // tests is far below this, so the margin never drops a collider a full scan would find.
    private const float Margin = 1e-3f;

    // How far the search for a left edge walks on from the last answer before it halves the list instead.
    private const int NearSteps = 8;

    // The boxes in left-edge order, one array per number so the sort and the walks move no references;
    // _order holds each box's place in the collider list, where _colliders finds its collider.
    private float[] _minX = new float[32];
    private float[] _minY = new float[32];
    private float[] _maxX = new float[32];
    private float[] _maxY = new float[32];
    private int[] _order = new int[32];
    private float[] _reach = new float[32];
    private int[] _found = new int[32];
    private Collider2D?[] _colliders = new Collider2D?[32];
    private int _count;
    private int _lastStart = -1;
    private bool _built;
    private int _builtAt;

    public void Refresh(List<Collider2D> colliders, ChangeStamp changes)
    {
        if (_built && _builtAt == changes.Value)
        {
            return;
        }
        var count = colliders.Count;
        if (_minX.Length < count)
        {
            var size = Math.Max(count, _minX.Length * 2);
            _minX = new float[size];
            _minY = new float[size];
            _maxX = new float[size];
            _maxY = new float[size];
            _order = new int[size];
            _reach = new float[size];
            _found = new int[size];
            _colliders = new Collider2D?[size];
        }
        // Nothing moves while the boxes are read: the parts of a piece, and the pieces under one parent, share one look up the parents.
        var pass = changes.NewPass();
        for (var i = 0; i < count; i++)
        {
            var collider = colliders[i];
            if (!ReferenceEquals(_colliders[i], collider))
            {
                _colliders[i] = collider;
            }
            collider.RefreshBounds(collider.Transform.WorldStampInPass(changes, pass));
            var min = collider.BoundsMin;
            var max = collider.BoundsMax;
            var j = i - 1;
            while (j >= 0 && _minX[j] > min.X)
            {
                _minX[j + 1] = _minX[j];
                _minY[j + 1] = _minY[j];
                _maxX[j + 1] = _maxX[j];
                _maxY[j + 1] = _maxY[j];
                _order[j + 1] = _order[j];
                j--;
            }
            _minX[j + 1] = min.X;
            _minY[j + 1] = min.Y;
            _maxX[j + 1] = max.X;
            _maxY[j + 1] = max.Y;
            _order[j + 1] = i;
        }
        Array.Clear(_colliders, count, _count > count ? _count - count : 0);
        var reach = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            reach = MathF.Max(reach, _maxX[i]);
            _reach[i] = reach;
        }
        _count = count;
        _builtAt = changes.Value;
        _built = true;
    }

    /// <summary>The nearest collider on the mask along the ray, as a scan of the whole list in order would find it.</summary>
    public Collider2D? CastRay(Vector2 origin, Vector2 direction, float distance, int layerMask, bool hitTriggers, out float hitDistance, out Vector2 hitNormal)
    {
        var ray = new RayWalk(origin, direction, distance);
        for (var i = LastStartingBy(ray.Max.X); i >= 0 && _reach[i] >= ray.Min.X; i--)
        {
            ray.Visit(this, i, new Vector2(_minX[i], _minY[i]), new Vector2(_maxX[i], _maxY[i]), layerMask, hitTriggers);
        }
        hitDistance = ray.HitDistance;
        hitNormal = ray.HitNormal;
        return ray.Best;
    }

    /// <summary>Two rays from one origin, each answered as <see cref="CastRay"/> answers it, in one walk over the boxes.</summary>
    public void CastRayPair(Vector2 origin, Vector2 directionA, Vector2 directionB, float distance, int layerMask, bool hitTriggers,
        out Collider2D? bestA, out float hitDistanceA, out Vector2 hitNormalA, out Collider2D? bestB, out float hitDistanceB, out Vector2 hitNormalB)
    {
        var a = new RayWalk(origin, directionA, distance);
        var b = new RayWalk(origin, directionB, distance);
        // Each ray still tests only the boxes its own box meets, in the same order, so each answer is its own walk's.
        var minX = MathF.Min(a.Min.X, b.Min.X);
        for (var i = LastStartingBy(MathF.Max(a.Max.X, b.Max.X)); i >= 0 && _reach[i] >= minX; i--)
        {
            if (_maxX[i] < minX)
            {
                // Ends left of both rays (most boxes the walk passes: the reach was set by a wider one).
                continue;
            }
            var boxMin = new Vector2(_minX[i], _minY[i]);
            var boxMax = new Vector2(_maxX[i], _maxY[i]);
            a.Visit(this, i, boxMin, boxMax, layerMask, hitTriggers);
            b.Visit(this, i, boxMin, boxMax, layerMask, hitTriggers);
        }
        (bestA, hitDistanceA, hitNormalA) = (a.Best, a.HitDistance, a.HitNormal);
        (bestB, hitDistanceB, hitNormalB) = (b.Best, b.HitDistance, b.HitNormal);
    }

    /// <summary>Writes the colliders on the mask that overlap <paramref name="query"/> into <paramref name="results"/> in list order; returns how many.</summary>
    public int Overlap(Outline2D query, int layerMask, bool hitTriggers, Collider2D[] results)
    {
        var candidates = Gather(query.Min, query.Max);
        var found = 0;
        for (var k = 0; k < candidates && found < results.Length; k++)
        {
            var collider = _colliders[_found[k]]!;
            if (Queryable(collider, layerMask, hitTriggers) && Overlap2D.Test(query, collider.EnsuredShape(), out _, out _))
            {
                results[found++] = collider;
            }
        }
        return found;
    }

    /// <summary>The first collider in list order on the mask that contains the point, or null.</summary>
    public Collider2D? ColliderAt(Vector2 point, int layerMask, bool hitTriggers)
    {
        var candidates = Gather(point - new Vector2(Margin), point + new Vector2(Margin));
        for (var k = 0; k < candidates; k++)
        {
            var collider = _colliders[_found[k]]!;
            if (Queryable(collider, layerMask, hitTriggers) && collider.EnsuredShape().Contains(point))
            {
                return collider;
            }
        }
        return null;
    }

    internal static bool Queryable(Collider2D collider, int layerMask, bool hitTriggers) =>
        (Layers.Bit(collider.SceneObject.Layer) & layerMask) != 0 && (hitTriggers || !collider.IsTrigger);

    private static float Reach(float from, float along, float distance) =>
        along == 0f ? from : from + (along * distance);

    /// <summary>Colliders whose boxes meet the given box (touching counts), as their places in the list, in list order.</summary>
    private int Gather(Vector2 min, Vector2 max)
    {
        var found = 0;
        for (var i = LastStartingBy(max.X); i >= 0 && _reach[i] >= min.X; i--)
        {
            if (!Overlaps(i, min, max))
            {
                continue;
            }
            var order = _order[i];
            var at = found++;
            while (at > 0 && _found[at - 1] > order)
            {
                _found[at] = _found[at - 1];
                at--;
            }
            _found[at] = order;
        }
        return found;
    }

    /// <summary>The last entry whose left edge is at or before <paramref name="x"/>, or -1.</summary>
    private int LastStartingBy(float x)
    {
        // Probes mostly step a little to the right of the last one: a few steps on from its answer find the new one.
        var at = _lastStart;
        if (at >= 0 && at < _count && _minX[at] <= x)
        {
            var steps = 0;
            while (at + 1 < _count && _minX[at + 1] <= x && steps++ < NearSteps)
            {
                at++;
            }
            if (at + 1 == _count || _minX[at + 1] > x)
            {
                _lastStart = at;
                return at;
            }
        }
        at = Search(x);
        _lastStart = at;
        return at;
    }

    private int Search(float x)
    {
        var low = 0;
        var high = _count;
        while (low < high)
        {
            var middle = (low + high) >>> 1;
            if (_minX[middle] <= x)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }
        return low - 1;
    }

    private bool Overlaps(int i, Vector2 min, Vector2 max) =>
        _minX[i] <= max.X && min.X <= _maxX[i] && _minY[i] <= max.Y && min.Y <= _maxY[i];

    /// <summary>One ray's box and its nearest hit so far, as the walk over the boxes visits them.</summary>
    private struct RayWalk
    {
        public readonly Vector2 Min;
        public readonly Vector2 Max;
        public Collider2D? Best;
        public float HitDistance;
        public Vector2 HitNormal;
        private readonly Vector2 _origin;
        private readonly Vector2 _direction;
        private readonly float _distance;
        private int _bestOrder;

        public RayWalk(Vector2 origin, Vector2 direction, float distance)
        {
            var end = new Vector2(Reach(origin.X, direction.X, distance), Reach(origin.Y, direction.Y, distance));
            Min = Vector2.Min(origin, end) - new Vector2(Margin);
            Max = Vector2.Max(origin, end) + new Vector2(Margin);
            _origin = origin;
            _direction = direction;
            _distance = distance;
            HitDistance = distance;
            _bestOrder = int.MaxValue;
        }

        /// <summary>Tests the collider at sorted place <paramref name="i"/>, whose box is given, if that box meets the ray's.</summary>
        public void Visit(ColliderIndex2D index, int i, Vector2 boxMin, Vector2 boxMax, int layerMask, bool hitTriggers)
        {
            if (boxMin.X > Max.X || Min.X > boxMax.X || boxMin.Y > Max.Y || Min.Y > boxMax.Y)
            {
                return;
            }
            var order = index._order[i];
            var collider = index._colliders[order]!;
            if (Queryable(collider, layerMask, hitTriggers)
                && collider.EnsuredShape().CastRay(_origin, _direction, _distance, out var at, out var normal)
                && (Best is null || at < HitDistance || (at == HitDistance && order < _bestOrder)))
            {
                Best = collider;
                _bestOrder = order;
                HitDistance = at;
                HitNormal = normal;
            }
        }
    }
}
