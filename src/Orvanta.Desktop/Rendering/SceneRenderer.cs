using System.Numerics;
using Orvanta.Desktop.Window;
using Orvanta.Engine.Hosting;
using Raylib_cs;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// Draws a world onto the 16:9 virtual screen (world, then interface, then toast) and puts that
/// screen into the window through the letterbox. The screen is laid out in 1920×1080 units but
/// drawn at the letterbox's own pixel size, so text stays sharp and no pixel is drawn twice over
/// in a small window. Needs an open window.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly LayerPairPass _layerPairs = new();
    private readonly FontSet _fonts;
    private readonly TextDrawer _text;
    private readonly WorldRenderer _worldRenderer;
    private readonly UIRenderer _uiRenderer;
    private readonly ToastOverlay _toast;
    private RenderTexture2D _target;

    public SceneRenderer()
    {
        _fonts = FontSet.Load();
        _text = new TextDrawer(_fonts);
        _worldRenderer = new WorldRenderer(_textures, _text, _layerPairs);
        _uiRenderer = new UIRenderer(_textures, _text, Sprites);
        _toast = new ToastOverlay(_text);
        var fit = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        EnsureTarget(fit.IsEmpty ? Letterbox.VirtualWidth : fit.Width, fit.IsEmpty ? Letterbox.VirtualHeight : fit.Height);
    }

    /// <summary>Where interface pictures are looked up by name.</summary>
    public SpriteLookup Sprites { get; } = new();

    /// <summary>The virtual screen, drawn by <see cref="Render"/>.</summary>
    public RenderTexture2D Target => _target;

    public bool HasTrueTypeFont => _fonts.IsTrueType;

    /// <summary>World renderers drawn in the last frame.</summary>
    public int DrawnRenderers => _worldRenderer.DrawnCount;

    /// <summary>Draws the world's current state into the virtual screen, sized to fill <paramref name="letterbox"/>.</summary>
    public void Render(World world, Letterbox letterbox)
    {
        if (!letterbox.IsEmpty)
        {
            EnsureTarget(letterbox.Width, letterbox.Height);
        }
        var width = _target.Texture.Width;
        var height = _target.Texture.Height;
        _text.BeginFrame();
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Colors.ToRay(WorldRenderer.BackgroundOf(world)));
        _worldRenderer.Draw(world, width, height);
        _uiRenderer.Draw(world, width, height);
        _toast.Draw(world, width, height);
        Raylib.EndTextureMode();
    }

    /// <summary>Puts the virtual screen into the window between black bars; call between BeginDrawing and EndDrawing.</summary>
    public void Present(Letterbox letterbox)
    {
        Raylib.ClearBackground(Color.Black);
        if (letterbox.IsEmpty)
        {
            return;
        }
        // Render textures are stored bottom-up, hence the negative source height.
        var source = new Rectangle(0f, 0f, _target.Texture.Width, -_target.Texture.Height);
        var destination = new Rectangle(letterbox.X, letterbox.Y, letterbox.Width, letterbox.Height);
        // Copied without blending: translucent drawing leaves the target's alpha below one, which must not dim the picture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, source, destination, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A new target when the size changes: a window being dragged larger gets a sharper screen, not a stretched one.</summary>
    private void EnsureTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return;
        }
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
        _layerPairs.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
