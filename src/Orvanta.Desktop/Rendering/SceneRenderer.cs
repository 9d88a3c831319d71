using Orvanta.Desktop.Window;
using Orvanta.Engine.Hosting;
using Raylib_cs;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// Draws a world onto the 16:9 virtual screen and puts that screen into the window through the
/// letterbox. The screen is laid out in 1920×1080 units but drawn at the letterbox's own pixel
/// size, so text stays sharp and no pixel is drawn twice over in a small window. It is drawn in
/// two parts: the backdrop (the scrolling layers at the very back, at half resolution, where
/// their soft pictures lose nothing) and the scene in front (world, interface, toast) with its
/// coverage kept, so showing the screen puts the two together in one copy. Needs an open window.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly TextureCache _textures = new();
    private readonly LayerPairPass _layerPairs = new();
    private readonly ScreenCompositor _compositor = new();
    private readonly FontSet _fonts;
    private readonly TextDrawer _text;
    private readonly WorldRenderer _worldRenderer;
    private readonly UIRenderer _uiRenderer;
    private readonly ToastOverlay _toast;
    private readonly ColliderOverlay _colliders = new();
    private RenderTexture2D _scene;
    private RenderTexture2D _backdrop;

    public SceneRenderer()
    {
        _fonts = FontSet.Load();
        _text = new TextDrawer(_fonts);
        _worldRenderer = new WorldRenderer(_textures, _text, _layerPairs);
        _uiRenderer = new UIRenderer(_textures, _text, Sprites);
        _toast = new ToastOverlay(_text);
        var fit = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        EnsureTargets(fit.IsEmpty ? Letterbox.VirtualWidth : fit.Width, fit.IsEmpty ? Letterbox.VirtualHeight : fit.Height);
    }

    /// <summary>Where interface pictures are looked up by name.</summary>
    public SpriteLookup Sprites { get; } = new();

    public bool HasTrueTypeFont => _fonts.IsTrueType;

    /// <summary>Whether the outlines of the colliders are drawn over the art (F3).</summary>
    public bool DrawColliders { get; set; }

    /// <summary>World renderers drawn in the last frame.</summary>
    public int DrawnRenderers => _worldRenderer.DrawnCount;

    /// <summary>Draws the world's current state into the virtual screen, sized to fill <paramref name="letterbox"/>.</summary>
    public void Render(Runtime world, Letterbox letterbox)
    {
        if (!letterbox.IsEmpty)
        {
            EnsureTargets(letterbox.Width, letterbox.Height);
        }
        var width = _scene.Texture.Width;
        var height = _scene.Texture.Height;
        _text.BeginFrame();
        var hasCamera = _worldRenderer.Collect(world, (float)width / height);

        Raylib.BeginTextureMode(_backdrop);
        Raylib.ClearBackground(Colors.ToRay(WorldRenderer.BackgroundOf(world)));
        _worldRenderer.DrawBackdrop(_backdrop.Texture.Width, _backdrop.Texture.Height, width, height);
        Raylib.EndTextureMode();

        Raylib.BeginTextureMode(_scene);
        Raylib.ClearBackground(Color.Blank);
        BeginCoverageBlending();
        _text.SceneTarget = _scene;
        if (hasCamera)
        {
            _worldRenderer.DrawScene(width, height);
            if (DrawColliders)
            {
                _worldRenderer.UseScreen(width, height);
                _colliders.Draw(world, _worldRenderer, MathF.Max(1f, height / 360f));
            }
        }
        _uiRenderer.Draw(world, width, height);
        _toast.Draw(world, height);
        _text.SceneTarget = default;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Colour blends as usual while alpha adds up coverage, which is what the composition needs.</summary>
    internal static void BeginCoverageBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Puts the virtual screen into the window between black bars; call between BeginDrawing and EndDrawing.</summary>
    public void Present(Letterbox letterbox)
    {
        Raylib.ClearBackground(Color.Black);
        if (letterbox.IsEmpty)
        {
            return;
        }
        _compositor.Draw(_scene.Texture, _backdrop.Texture, new Rectangle(letterbox.X, letterbox.Y, letterbox.Width, letterbox.Height));
    }

    /// <summary>
    /// The last rendered screen as an opaque RGBA picture of the given size, top row first.
    /// The caller unloads it.
    /// </summary>
    public Image Capture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            _compositor.Draw(_scene.Texture, _backdrop.Texture, new Rectangle(0f, 0f, width, height));
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // Render textures come back bottom row first.
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return image;
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>New targets when the size changes: a window dragged larger gets a sharper screen, not a stretched one.</summary>
    private void EnsureTargets(int width, int height)
    {
        if (_scene.Id != 0 && _scene.Texture.Width == width && _scene.Texture.Height == height)
        {
            return;
        }
        UnloadTargets();
        _scene = Raylib.LoadRenderTexture(width, height);
        _backdrop = Raylib.LoadRenderTexture(Math.Max(1, (width + 1) / 2), Math.Max(1, (height + 1) / 2));
        Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_backdrop.Texture, TextureFilter.Bilinear);
    }

    private void UnloadTargets()
    {
        if (_scene.Id != 0)
        {
            Raylib.UnloadRenderTexture(_scene);
            _scene = default;
        }
        if (_backdrop.Id != 0)
        {
            Raylib.UnloadRenderTexture(_backdrop);
            _backdrop = default;
        }
    }

    public void Dispose()
    {
        UnloadTargets();
        _compositor.Dispose();
        _layerPairs.Dispose();
        _textures.Dispose();
        _text.Dispose();
        _fonts.Dispose();
    }
}
