using System.Numerics;
using Raylib_cs;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// Puts the finished screen together: the scene, held with premultiplied coverage, over the
/// lower-resolution backdrop. With the shader this is a single copy, the same work as showing
/// one picture; without it, the backdrop is copied first and the scene blended over it.
/// </summary>
public sealed class ScreenCompositor : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D backdrop;
        out vec4 finalColor;
        void main()
        {
            vec4 scene = texture(texture0, fragTexCoord);
            vec3 behind = texture(backdrop, fragTexCoord).rgb;
            finalColor = vec4(scene.rgb + ((1.0 - scene.a) * behind), 1.0);
        }
        """;

    private readonly int _backdropLocation;
    private Shader _shader;

    public ScreenCompositor()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        // A shader that failed to compile comes back as the default one.
        HasShader = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (HasShader)
        {
            _backdropLocation = Raylib.GetShaderLocation(_shader, "backdrop");
        }
    }

    public bool HasShader { get; }

    /// <summary>Draws the composed screen into <paramref name="destination"/> of whatever is being drawn to.</summary>
    public void Draw(Texture2D scene, Texture2D backdrop, Rectangle destination)
    {
        // Render textures are stored bottom-up, hence the negative source heights.
        var sceneSource = new Rectangle(0f, 0f, scene.Width, -scene.Height);
        var backdropSource = new Rectangle(0f, 0f, backdrop.Width, -backdrop.Height);
        Rlgl.DrawRenderBatchActive();
        if (HasShader)
        {
            Rlgl.DisableColorBlend();
            Raylib.BeginShaderMode(_shader);
            // Samplers beyond the first are bound per batch, so this is set again every draw.
            Raylib.SetShaderValueTexture(_shader, _backdropLocation, backdrop);
            Raylib.DrawTexturePro(scene, sceneSource, destination, Vector2.Zero, 0f, Color.White);
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
            return;
        }
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(backdrop, backdropSource, destination, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(scene, sceneSource, destination, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (HasShader && _shader.Id != 0)
        {
            Raylib.UnloadShader(_shader);
        }
        _shader = default;
    }
}
