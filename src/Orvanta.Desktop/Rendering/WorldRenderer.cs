using System.Numerics;
using Orvanta.Engine.Hosting;
using Orvanta.Engine.Rendering;
using Raylib_cs;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// Draws what the main camera sees onto the virtual screen: sprites, scrolling layers,
/// particles and world text in sorting order. Everything is a quad through the same batch.
/// </summary>
public sealed class WorldRenderer
{
    // Sorted with a cached delegate: sorting through an IComparer makes a new delegate on every call.
    private static readonly Comparison<Renderer> s_drawOrder = static (a, b) =>
    {
        var order = a.DrawOrder.CompareTo(b.DrawOrder);
        return order != 0 ? order : a.InstanceId.CompareTo(b.InstanceId);
    };

    // Screen pixels; a smaller picture is drawn in one piece.
    private const float CoveredMinimumPixels = 128f * 128f;

    // World units squared; layers this close are one rectangle.
    private const float SameCornerTolerance = 1e-6f;

    private readonly List<Renderer> _visible = new(512);
    private readonly TextureCache _textures;
    private readonly TextDrawer _text;
    private readonly LayerPairPass _pairs;
    private readonly OcclusionGrid _hidden = new();
    private readonly OcclusionGrid _hiddenUnderLayer = new();
    private bool _drawingBackdrop;
    private Vector2 _cameraCenter;
    private float _viewHeight;
    private float _pixelsPerUnit;
    private Vector2 _screenCenter;
    private bool _blending = true;

    public WorldRenderer(TextureCache textures, TextDrawer text, LayerPairPass pairs)
    {
        _textures = textures;
        _text = text;
        _pairs = pairs;
    }

    /// <summary>Renderers drawn in the last frame.</summary>
    public int DrawnCount => _visible.Count;

    /// <summary>The main camera's background colour, black without a camera.</summary>
    public static Engine.Rendering.Color BackgroundOf(Runtime world) => world.Rendering.MainCamera?.BackgroundColor ?? Engine.Rendering.Color.Black;

    /// <summary>
    /// Scrolling layers at the very back of the drawing order, before anything else: the
    /// backdrop, which the scene renderer draws at a lower resolution behind the rest.
    /// </summary>
    public int BackdropCount { get; private set; }

    /// <summary>Finds what the main camera sees, in drawing order, for a screen of <paramref name="aspect"/>; false without a camera.</summary>
    public bool Collect(Runtime world, float aspect)
    {
        var camera = world.Rendering.MainCamera;
        if (camera is null)
        {
            _visible.Clear();
            BackdropCount = 0;
            return false;
        }
        camera.Aspect = aspect;
        var position = camera.Transform.Position;
        _cameraCenter = new Vector2(position.X, position.Y);
        _viewHeight = camera.HalfExtents.Y * 2f;
        CollectVisible(world.Rendering, camera.ViewBounds);
        var backdrop = 0;
        while (backdrop < _visible.Count && _visible[backdrop] is ScrollingTexture)
        {
            backdrop++;
        }
        BackdropCount = backdrop;
        return true;
    }

    /// <summary>
    /// Draws the backdrop layers of the last <see cref="Collect"/> onto a screen of the given
    /// size, leaving out what solid scene pictures on the scene's screen of
    /// <paramref name="sceneWidth"/> × <paramref name="sceneHeight"/> will cover.
    /// </summary>
    public void DrawBackdrop(int screenWidth, int screenHeight, int sceneWidth, int sceneHeight)
    {
        if (BackdropCount == 0)
        {
            return;
        }
        FindHidden(sceneWidth, sceneHeight);
        _drawingBackdrop = true;
        DrawRange(0, BackdropCount, screenWidth, screenHeight);
        _drawingBackdrop = false;
    }

    /// <summary>Marks where the scene's solid, unturned pictures will cover the screen.</summary>
    private void FindHidden(int sceneWidth, int sceneHeight)
    {
        _hidden.Reset(sceneWidth, sceneHeight);
        UseScreen(sceneWidth, sceneHeight);
        Span<Vector2> corners = stackalloc Vector2[4];
        for (var i = BackdropCount; i < _visible.Count; i++)
        {
            if (_visible[i] is not SpriteDrawer renderer || Colors.ToRay(Tinted(renderer.Color, renderer.Material)).A != 255)
            {
                continue;
            }
            var sprite = renderer.Sprite;
            var coverage = sprite is null ? null : _textures.CoverageOf(sprite.Texture);
            if (coverage is null && sprite is not null && !_textures.IsOpaque(sprite.Texture))
            {
                continue;
            }
            renderer.GetWorldCorners(corners);
            var bottomLeft = ToScreen(corners[0]);
            var topRight = ToScreen(corners[2]);
            if (!Unturned(bottomLeft, ToScreen(corners[1]), topRight, ToScreen(corners[3])))
            {
                continue;
            }
            if (coverage is null)
            {
                AddSolid(bottomLeft, topRight, 0f, 1f, 0f, 1f);
                continue;
            }
            var uv = sprite!.UvRect;
            var (uLeft, uRight) = renderer.FlipX ? (uv.XMax, uv.X) : (uv.X, uv.XMax);
            var (vTop, vBottom) = renderer.FlipY ? (uv.YMax, uv.Y) : (uv.Y, uv.YMax);
            AddSolid(coverage.Plain, bottomLeft, topRight, uLeft, vTop, uRight, vBottom);
            AddSolid(coverage.Opaque, bottomLeft, topRight, uLeft, vTop, uRight, vBottom);
        }
    }

    /// <summary>Marks the parts of an unturned quad showing the texture rectangles <paramref name="rects"/> as solid.</summary>
    private void AddSolid(Vector4[] rects, Vector2 bottomLeft, Vector2 topRight, float uLeft, float vTop, float uRight, float vBottom)
    {
        foreach (var rect in rects)
        {
            if (Span(uLeft, uRight, rect.X, rect.Z, out var s0, out var s1) && Span(vTop, vBottom, rect.Y, rect.W, out var t0, out var t1))
            {
                AddSolid(bottomLeft, topRight, s0, s1, t0, t1);
            }
        }
    }

    /// <summary>Marks the part (s across from the left, t down from the top) of an unturned quad as solid.</summary>
    private void AddSolid(Vector2 bottomLeft, Vector2 topRight, float s0, float s1, float t0, float t1)
    {
        var left = float.Lerp(bottomLeft.X, topRight.X, s0);
        var right = float.Lerp(bottomLeft.X, topRight.X, s1);
        var top = float.Lerp(topRight.Y, bottomLeft.Y, t0);
        var bottom = float.Lerp(topRight.Y, bottomLeft.Y, t1);
        _hidden.AddSolid(MathF.Min(left, right), MathF.Min(top, bottom), MathF.Max(left, right), MathF.Max(top, bottom));
    }

    /// <summary>Whether the screen quad is an upright rectangle (mirrored or not).</summary>
    private static bool Unturned(Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft) =>
        bottomLeft.X == topLeft.X && bottomRight.X == topRight.X && bottomLeft.Y == bottomRight.Y && topLeft.Y == topRight.Y;

    /// <summary>
    /// Draws a backdrop quad (screen corners) where the scene leaves it visible: whole when
    /// nothing covers it or it is turned, else as the open parts of the screen.
    /// </summary>
    private void DrawOpen(OcclusionGrid hidden, Texture2D texture, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, Vector4 uv, Raylib_cs.Color color)
    {
        if (!_drawingBackdrop || !hidden.Any || !Unturned(bottomLeft, bottomRight, topRight, topLeft)
            || bottomLeft.X == bottomRight.X || bottomLeft.Y == topLeft.Y)
        {
            Quads.Draw(texture, bottomLeft, bottomRight, topRight, topLeft, uv.X, uv.Y, uv.Z, uv.W, color);
            return;
        }
        var width = _screenCenter.X * 2f;
        var height = _screenCenter.Y * 2f;
        var open = hidden.Open();
        for (var i = 0; i < open.Count; i++)
        {
            var part = open[i];
            if (!Span(bottomLeft.X, bottomRight.X, part.X * width, part.Z * width, out var s0, out var s1)
                || !Span(topLeft.Y, bottomLeft.Y, part.Y * height, part.W * height, out var t0, out var t1))
            {
                continue;
            }
            Quads.Draw(texture,
                At(bottomLeft, bottomRight, topRight, topLeft, s0, t1), At(bottomLeft, bottomRight, topRight, topLeft, s1, t1),
                At(bottomLeft, bottomRight, topRight, topLeft, s1, t0), At(bottomLeft, bottomRight, topRight, topLeft, s0, t0),
                float.Lerp(uv.X, uv.Z, s0), float.Lerp(uv.Y, uv.W, t0), float.Lerp(uv.X, uv.Z, s1), float.Lerp(uv.Y, uv.W, t1), color);
        }
    }

    /// <summary>Draws everything in front of the backdrop onto a screen of the given size.</summary>
    public void DrawScene(int screenWidth, int screenHeight) => DrawRange(BackdropCount, _visible.Count, screenWidth, screenHeight);

    private void DrawRange(int from, int to, int screenWidth, int screenHeight)
    {
        if (from >= to)
        {
            return;
        }
        UseScreen(screenWidth, screenHeight);
        Rlgl.DisableBackfaceCulling();
        for (var i = from; i < to; i++)
        {
            switch (_visible[i])
            {
                case SpriteDrawer sprite:
                    DrawSprite(sprite);
                    break;
                case ScrollingTexture scrolling:
                    if (i + 1 < to && _visible[i + 1] is ScrollingTexture above && (TryDrawLayered(scrolling, above) || TryDrawPair(scrolling, above)))
                    {
                        i++;
                    }
                    else
                    {
                        DrawScrolling(scrolling);
                    }
                    break;
                case ParticleEffect particles:
                    DrawParticles(particles);
                    break;
                case WorldText text:
                    DrawText(text);
                    break;
            }
        }
        SetBlending(true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void CollectVisible(RenderRegistry registry, Engine.Geometry.Bounds view)
    {
        _visible.Clear();
        var renderers = registry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.Visible && renderer.Bounds.Intersects(view))
            {
                _visible.Add(renderer);
            }
        }
        _visible.Sort(s_drawOrder);
    }

    /// <summary>Opaque pictures skip blending, which a software rasteriser pays for on every pixel.</summary>
    private void SetBlending(bool on)
    {
        if (on == _blending)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
        _blending = on;
    }

    /// <summary>Maps the camera of the last <see cref="Collect"/> onto a screen of the given size for <see cref="ToScreen"/>.</summary>
    public void UseScreen(int screenWidth, int screenHeight)
    {
        _pixelsPerUnit = screenHeight / _viewHeight;
        _screenCenter = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
    }

    /// <summary>A world point on the virtual screen (top-left origin, y down).</summary>
    public Vector2 ToScreen(Vector2 world) =>
        new(_screenCenter.X + ((world.X - _cameraCenter.X) * _pixelsPerUnit), _screenCenter.Y - ((world.Y - _cameraCenter.Y) * _pixelsPerUnit));

    private static Engine.Rendering.Color Tinted(Engine.Rendering.Color color, Engine.Rendering.Material? material)
    {
        if (material is null)
        {
            return color;
        }
        var tint = material.Tint;
        return new Engine.Rendering.Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A);
    }

    private void DrawSprite(SpriteDrawer renderer)
    {
        var color = Colors.ToRay(Tinted(renderer.Color, renderer.Material));
        if (color.A == 0)
        {
            return;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        renderer.GetWorldCorners(corners);
        var sprite = renderer.Sprite;
        Texture2D texture;
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        if (sprite is null)
        {
            texture = _textures.White;
            SetBlending(color.A < 255);
        }
        else
        {
            texture = _textures.Get(sprite.Texture);
            SetBlending(color.A < 255 || !_textures.IsOpaque(sprite.Texture));
            var uv = sprite.UvRect;
            u0 = uv.X;
            v0 = uv.Y;
            u1 = uv.XMax;
            v1 = uv.YMax;
        }
        if (renderer.FlipX)
        {
            (u0, u1) = (u1, u0);
        }
        if (renderer.FlipY)
        {
            (v0, v1) = (v1, v0);
        }
        if (sprite is not null && !TrimToVisible(sprite.Texture, corners, ref u0, ref v0, ref u1, ref v1))
        {
            return;
        }
        if (sprite is not null && _textures.CoverageOf(sprite.Texture) is { } coverage && DrawCovered(texture, coverage, sprite.Texture.Repeat, corners, u0, v0, u1, v1, color))
        {
            return;
        }
        Quads.Draw(texture, ToScreen(corners[0]), ToScreen(corners[1]), ToScreen(corners[2]), ToScreen(corners[3]), u0, v0, u1, v1, color);
    }

    /// <summary>
    /// Draws a large quad (world corners from the bottom-left, counter-clockwise) as the parts of
    /// its texture span that show: solid parts without blending, partly clear ones with it,
    /// clear ones and parts off the screen not at all. False, drawing nothing, for a quad too
    /// small on the screen for the parts to pay.
    /// </summary>
    private bool DrawCovered(Texture2D texture, TextureCoverage coverage, bool wraps, ReadOnlySpan<Vector2> corners, float uLeft, float vTop, float uRight, float vBottom, Raylib_cs.Color color)
    {
        var bottomLeft = ToScreen(corners[0]);
        var bottomRight = ToScreen(corners[1]);
        var topRight = ToScreen(corners[2]);
        var topLeft = ToScreen(corners[3]);
        var across = bottomRight - bottomLeft;
        var up = topLeft - bottomLeft;
        if (MathF.Abs((across.X * up.Y) - (across.Y * up.X)) < CoveredMinimumPixels)
        {
            return false;
        }
        var (uLow, uHigh) = uLeft <= uRight ? (uLeft, uRight) : (uRight, uLeft);
        var (vLow, vHigh) = vTop <= vBottom ? (vTop, vBottom) : (vBottom, vTop);
        // A repeating texture is walked picture by picture; a clamped one has one picture, at 0..1.
        int firstColumn = (int)MathF.Floor(uLow), lastColumn = (int)MathF.Ceiling(uHigh) - 1;
        int firstRow = (int)MathF.Floor(vLow), lastRow = (int)MathF.Ceiling(vHigh) - 1;
        if (!wraps)
        {
            (firstColumn, lastColumn, firstRow, lastRow) = (0, 0, 0, 0);
        }
        var solid = color.A == 255;
        // The parts do not overlap, so they go in any order: starting with those that keep the
        // blending as the picture before left it saves a flush of the batch between pictures.
        var mixedFirst = _blending;
        for (var step = 0; step < 3; step++)
        {
            var pass = mixedFirst ? (step + 2) % 3 : step;
            var rects = pass switch
            {
                0 => coverage.Plain,
                1 => coverage.Opaque,
                _ => coverage.Mixed,
            };
            if (rects.Length == 0)
            {
                continue;
            }
            SetBlending(pass == 2 || !solid);
            // A plain part is its one colour: no texture to read.
            var partTexture = pass == 0 ? _textures.White : texture;
            for (var row = firstRow; row <= lastRow; row++)
            {
                for (var column = firstColumn; column <= lastColumn; column++)
                {
                    for (var r = 0; r < rects.Length; r++)
                    {
                        var rect = rects[r];
                        if (!Span(uLeft, uRight, column + rect.X, column + rect.Z, out var s0, out var s1)
                            || !Span(vTop, vBottom, row + rect.Y, row + rect.W, out var t0, out var t1))
                        {
                            continue;
                        }
                        var partBottomLeft = At(bottomLeft, bottomRight, topRight, topLeft, s0, t1);
                        var partBottomRight = At(bottomLeft, bottomRight, topRight, topLeft, s1, t1);
                        var partTopRight = At(bottomLeft, bottomRight, topRight, topLeft, s1, t0);
                        var partTopLeft = At(bottomLeft, bottomRight, topRight, topLeft, s0, t0);
                        if (OffScreen(partBottomLeft, partBottomRight, partTopRight, partTopLeft))
                        {
                            continue;
                        }
                        Quads.Draw(partTexture, partBottomLeft, partBottomRight, partTopRight, partTopLeft,
                            uLeft + ((uRight - uLeft) * s0), vTop + ((vBottom - vTop) * t0),
                            uLeft + ((uRight - uLeft) * s1), vTop + ((vBottom - vTop) * t1),
                            pass == 0 ? Multiply(coverage.PlainColors[r], color) : color);
                    }
                }
            }
        }
        return true;
    }

    /// <summary>A texel's colour as drawn with <paramref name="tint"/>, rounded as the shader rounds.</summary>
    private static Raylib_cs.Color Multiply(ByteColor texel, Raylib_cs.Color tint) =>
        new((byte)(((texel.R * tint.R) + 127) / 255), (byte)(((texel.G * tint.G) + 127) / 255), (byte)(((texel.B * tint.B) + 127) / 255), (byte)(((texel.A * tint.A) + 127) / 255));

    private bool OffScreen(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)) <= 0f
        || MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)) <= 0f
        || MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)) >= _screenCenter.X * 2f
        || MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)) >= _screenCenter.Y * 2f;

    /// <summary>
    /// Shrinks the quad (corners from the bottom-left, counter-clockwise) and its texture span to
    /// the texture's visible part, so clear margins are not filled; false when nothing of it shows.
    /// </summary>
    private bool TrimToVisible(Engine.Rendering.Texture texture, Span<Vector2> corners, ref float uLeft, ref float vTop, ref float uRight, ref float vBottom)
    {
        if (texture.Repeat)
        {
            return true;
        }
        var visible = _textures.VisibleUv(texture);
        if (!Span(uLeft, uRight, visible.X, visible.XMax, out var s0, out var s1)
            || !Span(vTop, vBottom, visible.Y, visible.YMax, out var t0, out var t1))
        {
            return false;
        }
        if (s0 <= 0f && s1 >= 1f && t0 <= 0f && t1 >= 1f)
        {
            return true;
        }
        var (bottomLeft, bottomRight, topRight, topLeft) = (corners[0], corners[1], corners[2], corners[3]);
        corners[0] = At(bottomLeft, bottomRight, topRight, topLeft, s0, t1);
        corners[1] = At(bottomLeft, bottomRight, topRight, topLeft, s1, t1);
        corners[2] = At(bottomLeft, bottomRight, topRight, topLeft, s1, t0);
        corners[3] = At(bottomLeft, bottomRight, topRight, topLeft, s0, t0);
        (uLeft, uRight) = (uLeft + ((uRight - uLeft) * s0), uLeft + ((uRight - uLeft) * s1));
        (vTop, vBottom) = (vTop + ((vBottom - vTop) * t0), vTop + ((vBottom - vTop) * t1));
        return true;
    }

    /// <summary>Where along the edge from <paramref name="from"/> to <paramref name="to"/> (0..1) the texture span [low, high] lies.</summary>
    private static bool Span(float from, float to, float low, float high, out float start, out float end)
    {
        var length = to - from;
        start = 0f;
        end = 1f;
        if (length == 0f)
        {
            return from >= low && from <= high;
        }
        var a = Math.Clamp((low - from) / length, 0f, 1f);
        var b = Math.Clamp((high - from) / length, 0f, 1f);
        (start, end) = a <= b ? (a, b) : (b, a);
        return end > start;
    }

    /// <summary>The point at (s across from the left, t down from the top) of the quad.</summary>
    private static Vector2 At(Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft, float s, float t) =>
        Vector2.Lerp(Vector2.Lerp(topLeft, topRight, s), Vector2.Lerp(bottomLeft, bottomRight, s), t);

    private void DrawScrolling(ScrollingTexture renderer)
    {
        var color = Colors.ToRay(Tinted(renderer.Color, renderer.Material));
        if (color.A == 0)
        {
            return;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        renderer.GetWorldCorners(corners);
        // Fetched first: a texture's first upload is what tells whether it is opaque.
        var texture = ScrollTexture(renderer);
        SetBlending(!IsOpaque(renderer, color));
        var uv = ScrollUv(renderer);
        if (_drawingBackdrop && _hidden.Any)
        {
            DrawOpen(_hidden, texture, ToScreen(corners[0]), ToScreen(corners[1]), ToScreen(corners[2]), ToScreen(corners[3]), uv, color);
            return;
        }
        if (renderer.Sprite is { } sprite && _textures.CoverageOf(sprite.Texture) is { } coverage
            && DrawCovered(texture, coverage, wraps: true, corners, uv.X, uv.Y, uv.Z, uv.W, color))
        {
            return;
        }
        Quads.Draw(texture, ToScreen(corners[0]), ToScreen(corners[1]), ToScreen(corners[2]), ToScreen(corners[3]),
            uv.X, uv.Y, uv.Z, uv.W, color);
    }

    /// <summary>An opaque layer with a translucent one over exactly the same rectangle, as one fill; false when they do not qualify.</summary>
    private bool TryDrawPair(ScrollingTexture below, ScrollingTexture above)
    {
        if (!_pairs.IsAvailable)
        {
            return false;
        }
        var belowColor = Colors.ToRay(Tinted(below.Color, below.Material));
        var belowTexture = ScrollTexture(below);
        var repeats = below.Repeats;
        if (!IsOpaque(below, belowColor) || repeats.X == 0f || repeats.Y == 0f)
        {
            return false;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!SameCorners(below, above, corners))
        {
            return false;
        }
        SetBlending(false);
        var belowUv = ScrollUv(below);
        _pairs.Begin(belowUv, ScrollTexture(above), ScrollUv(above), Colors.ToRay(Tinted(above.Color, above.Material)));
        DrawOpen(_hidden, belowTexture, ToScreen(corners[0]), ToScreen(corners[1]), ToScreen(corners[2]), ToScreen(corners[3]), belowUv, belowColor);
        LayerPairPass.End();
        return true;
    }

    /// <summary>Writes <paramref name="below"/>'s world corners into <paramref name="corners"/>; true when <paramref name="above"/> covers the same rectangle.</summary>
    private static bool SameCorners(ScrollingTexture below, ScrollingTexture above, Span<Vector2> corners)
    {
        Span<Vector2> aboveCorners = stackalloc Vector2[4];
        below.GetWorldCorners(corners);
        above.GetWorldCorners(aboveCorners);
        for (var c = 0; c < 4; c++)
        {
            if (Vector2.DistanceSquared(corners[c], aboveCorners[c]) > SameCornerTolerance)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A backdrop's opaque layer with a partly clear one over the same rectangle, drawn as two
    /// layers that each fill only what shows: the upper one its solid and see-through parts, the
    /// lower one what neither the upper one's solid parts nor the scene cover. False when they
    /// do not qualify or the upper picture's parts are not known yet.
    /// </summary>
    private bool TryDrawLayered(ScrollingTexture below, ScrollingTexture above)
    {
        if (!_drawingBackdrop || above.Sprite is not { } aboveSprite)
        {
            return false;
        }
        var belowColor = Colors.ToRay(Tinted(below.Color, below.Material));
        var aboveColor = Colors.ToRay(Tinted(above.Color, above.Material));
        var belowTexture = ScrollTexture(below);
        var aboveTexture = ScrollTexture(above);
        if (!IsOpaque(below, belowColor) || _textures.CoverageOf(aboveSprite.Texture) is not { } coverage)
        {
            return false;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        if (!SameCorners(below, above, corners))
        {
            return false;
        }
        var bottomLeft = ToScreen(corners[0]);
        var bottomRight = ToScreen(corners[1]);
        var topRight = ToScreen(corners[2]);
        var topLeft = ToScreen(corners[3]);
        if (!Unturned(bottomLeft, bottomRight, topRight, topLeft))
        {
            return false;
        }
        var aboveUv = ScrollUv(above);
        _hiddenUnderLayer.CopyFrom(_hidden);
        if (aboveColor.A == 255)
        {
            HideUnder(coverage.Plain, bottomLeft, topRight, aboveUv);
            HideUnder(coverage.Opaque, bottomLeft, topRight, aboveUv);
        }
        SetBlending(false);
        DrawOpen(_hiddenUnderLayer, belowTexture, bottomLeft, bottomRight, topRight, topLeft, ScrollUv(below), belowColor);
        if (!DrawCovered(aboveTexture, coverage, wraps: true, corners, aboveUv.X, aboveUv.Y, aboveUv.Z, aboveUv.W, aboveColor))
        {
            SetBlending(true);
            Quads.Draw(aboveTexture, bottomLeft, bottomRight, topRight, topLeft, aboveUv.X, aboveUv.Y, aboveUv.Z, aboveUv.W, aboveColor);
        }
        return true;
    }

    /// <summary>Marks the solid parts of a repeating layer (an upright screen rectangle of the backdrop) as hiding what is under it.</summary>
    private void HideUnder(Vector4[] rects, Vector2 bottomLeft, Vector2 topRight, Vector4 uv)
    {
        // The grid counts scene pixels; the backdrop is drawn smaller.
        var scale = _hiddenUnderLayer.Width / (_screenCenter.X * 2f);
        var (uLow, uHigh) = uv.X <= uv.Z ? (uv.X, uv.Z) : (uv.Z, uv.X);
        var (vLow, vHigh) = uv.Y <= uv.W ? (uv.Y, uv.W) : (uv.W, uv.Y);
        for (var row = (int)MathF.Floor(vLow); row < vHigh; row++)
        {
            for (var column = (int)MathF.Floor(uLow); column < uHigh; column++)
            {
                foreach (var rect in rects)
                {
                    if (!Span(uv.X, uv.Z, column + rect.X, column + rect.Z, out var s0, out var s1)
                        || !Span(uv.Y, uv.W, row + rect.Y, row + rect.W, out var t0, out var t1))
                    {
                        continue;
                    }
                    var left = float.Lerp(bottomLeft.X, topRight.X, s0) * scale;
                    var right = float.Lerp(bottomLeft.X, topRight.X, s1) * scale;
                    var top = float.Lerp(topRight.Y, bottomLeft.Y, t0) * scale;
                    var bottom = float.Lerp(topRight.Y, bottomLeft.Y, t1) * scale;
                    _hiddenUnderLayer.AddSolid(MathF.Min(left, right), MathF.Min(top, bottom), MathF.Max(left, right), MathF.Max(top, bottom));
                }
            }
        }
    }

    private bool IsOpaque(ScrollingTexture renderer, Raylib_cs.Color color) =>
        color.A == 255 && (renderer.Sprite is not { } sprite || _textures.IsOpaque(sprite.Texture));

    private Texture2D ScrollTexture(ScrollingTexture renderer) =>
        renderer.Sprite is { } sprite ? _textures.Get(sprite.Texture, repeat: true) : _textures.White;

    /// <summary>The layer's texture coordinates at its left, top, right and bottom edges.</summary>
    private static Vector4 ScrollUv(ScrollingTexture renderer)
    {
        var offset = renderer.EffectiveOffset;
        var repeats = renderer.Repeats;
        // Texture rows run top-down while the offset runs up the world, so v counts backwards.
        var bottom = -offset.Y;
        return new Vector4(offset.X, bottom - repeats.Y, offset.X + repeats.X, bottom);
    }

    private void DrawParticles(ParticleEffect effect)
    {
        SetBlending(true);
        var particles = effect.Particles;
        var sprite = effect.Sprite;
        var texture = sprite is null ? default : _textures.Get(sprite.Texture);
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var age = p.NormalizedAge;
            var color = Colors.ToRay(effect.ColorAt(age));
            var size = effect.SizeAt(age);
            if (color.A == 0 || size <= 0f)
            {
                continue;
            }
            var center = ToScreen(p.Position);
            var half = size * 0.5f * _pixelsPerUnit;
            if (sprite is null)
            {
                Raylib.DrawCircleV(center, MathF.Max(1f, half), color);
                continue;
            }
            var radians = -p.Rotation * (MathF.PI / 180f);
            var cos = MathF.Cos(radians) * half;
            var sin = MathF.Sin(radians) * half;
            var right = new Vector2(cos, sin);
            var up = new Vector2(sin, -cos);
            var uv = sprite.UvRect;
            Quads.Draw(texture, center - right - up, center + right - up, center + right + up, center - right + up,
                uv.X, uv.Y, uv.XMax, uv.YMax, color);
        }
    }

    private void DrawText(WorldText text)
    {
        if (text.Text.Length == 0)
        {
            return;
        }
        SetBlending(true);
        var block = _text.For(text, text.Text);
        var position = text.Transform.Position;
        var at = ToScreen(new Vector2(position.X, position.Y));
        var horizontal = text.Alignment switch
        {
            LineAlignment.Left => 0,
            LineAlignment.Right => 2,
            _ => 1,
        };
        _text.Draw(block, new Engine.Geometry.Rect(at.X, at.Y, 0f, 0f), text.FontSize * _pixelsPerUnit, bold: true, horizontal, 1,
            Colors.ToRay(text.Color), text.Outline);
    }
}
