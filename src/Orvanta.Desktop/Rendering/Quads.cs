using System.Numerics;
using Raylib_cs;

namespace Orvanta.Desktop.Rendering;

/// <summary>Textured quads with arbitrary corners (rotated, mirrored, sheared by the transform) through Raylib's batch.</summary>
public static class Quads
{
    /// <summary>
    /// Draws a quad from screen corners given counter-clockwise from the picture's bottom-left.
    /// <paramref name="uvTop"/>/<paramref name="uvBottom"/> are the texture rows at the top and bottom edges.
    /// </summary>
    public static void Draw(
        Texture2D texture, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft,
        float uvLeft, float uvTop, float uvRight, float uvBottom, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(uvLeft, uvTop);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(uvLeft, uvBottom);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(uvRight, uvBottom);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(uvRight, uvTop);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
