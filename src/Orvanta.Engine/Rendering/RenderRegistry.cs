using Orvanta.Engine.Geometry;

namespace Orvanta.Engine.Rendering;

/// <summary>
/// The renderers and cameras of one world that are enabled in active objects; the desktop
/// reads it after each frame to draw. Queries write into caller-owned lists and allocate nothing.
/// </summary>
public sealed class RenderRegistry
{
    // A cached delegate: sorting through an IComparer would allocate one per call.
    private static readonly Comparison<Renderer> s_drawOrder = CompareDrawOrder;
    private readonly List<Renderer> _renderers = [];
    private readonly List<Camera> _cameras = [];

    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
            {
                if (_cameras[i].Tag == Camera.MainCameraTag)
                {
                    return _cameras[i];
                }
            }
            return null;
        }
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the visible renderers in draw order:
    /// ascending sorting order, ties in creation order.
    /// </summary>
    public void GetVisibleRenderers(List<Renderer> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (var i = 0; i < _renderers.Count; i++)
        {
            if (_renderers[i].Visible)
            {
                into.Add(_renderers[i]);
            }
        }
        into.Sort(s_drawOrder);
    }

    /// <summary>As <see cref="GetVisibleRenderers(List{Renderer})"/>, keeping only those whose bounds meet <paramref name="view"/>.</summary>
    public void GetVisibleRenderers(List<Renderer> into, Bounds view)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if (renderer.Visible && renderer.Bounds.Intersects(view))
            {
                into.Add(renderer);
            }
        }
        into.Sort(s_drawOrder);
    }

    internal void Add(Renderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
        {
            return;
        }
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Remove(Renderer renderer)
    {
        var index = renderer.RegistryIndex;
        if (index < 0 || index >= _renderers.Count || !ReferenceEquals(_renderers[index], renderer))
        {
            return;
        }
        var last = _renderers[^1];
        _renderers[index] = last;
        last.RegistryIndex = index;
        _renderers.RemoveAt(_renderers.Count - 1);
        renderer.RegistryIndex = -1;
    }

    internal void AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }
    }

    internal void RemoveCamera(Camera camera) => _cameras.Remove(camera);

    private static int CompareDrawOrder(Renderer x, Renderer y)
    {
        var order = x.DrawOrder.CompareTo(y.DrawOrder);
        return order != 0 ? order : x.InstanceId.CompareTo(y.InstanceId);
    }
}
