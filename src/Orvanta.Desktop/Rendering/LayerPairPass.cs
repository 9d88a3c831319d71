using System.Numerics;
using Raylib_cs;

namespace Orvanta.Desktop.Rendering;

/// <summary>
/// Draws an opaque scrolling layer and a translucent one over the same rectangle in a single
/// pass: the shader samples both and mixes them as blending would. A full-screen parallax pair
/// then costs one fill of the screen instead of an opaque fill plus a blended one, which is what
/// a software rasteriser spends most of a run frame on. Where the shader cannot be built the
/// caller draws the two layers one after the other.
/// </summary>
public sealed class LayerPairPass : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D overlay;
        uniform vec4 baseUv;
        uniform vec4 overlayUv;
        uniform vec4 overlayTint;
        out vec4 finalColor;
        void main()
        {
            vec2 along = (fragTexCoord - baseUv.xy) / (baseUv.zw - baseUv.xy);
            vec4 below = texture(texture0, fragTexCoord) * fragColor;
            vec4 above = texture(overlay, mix(overlayUv.xy, overlayUv.zw, along)) * overlayTint;
            finalColor = vec4(mix(below.rgb, above.rgb, above.a), 1.0);
        }
        """;

    private Shader _shader;
    private readonly int _overlayLocation;
    private readonly int _baseUvLocation;
    private readonly int _overlayUvLocation;
    private readonly int _overlayTintLocation;

    public LayerPairPass()
    {
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        // A shader that failed to compile comes back as the default one.
        IsAvailable = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsAvailable)
        {
            return;
        }
        _overlayLocation = Raylib.GetShaderLocation(_shader, "overlay");
        _baseUvLocation = Raylib.GetShaderLocation(_shader, "baseUv");
        _overlayUvLocation = Raylib.GetShaderLocation(_shader, "overlayUv");
        _overlayTintLocation = Raylib.GetShaderLocation(_shader, "overlayTint");
    }

    public bool IsAvailable { get; }

    /// <summary>
    /// Starts drawing quads of the base texture with <paramref name="above"/> mixed over them.
    /// Each layer's texture coordinates are given as (left, top, right, bottom) at the whole
    /// rectangle's edges (the base's must span a non-zero range on both axes); the quads drawn
    /// until <see cref="End"/> may be any parts of that rectangle, with the base's coordinates there.
    /// </summary>
    public void Begin(Vector4 belowUv, Texture2D above, Vector4 aboveUv, Raylib_cs.Color aboveTint)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _baseUvLocation, belowUv, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _overlayUvLocation, aboveUv, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _overlayTintLocation,
            new Vector4(aboveTint.R / 255f, aboveTint.G / 255f, aboveTint.B / 255f, aboveTint.A / 255f), ShaderUniformDataType.Vec4);
        // Samplers beyond the first are bound per batch, so this is set again every draw.
        Raylib.SetShaderValueTexture(_shader, _overlayLocation, above);
    }

    public static void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (IsAvailable && _shader.Id != 0)
        {
            Raylib.UnloadShader(_shader);
        }
        _shader = default;
    }
}
