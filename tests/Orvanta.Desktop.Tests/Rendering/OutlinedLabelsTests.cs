/*
 * Draws each label twice into the same render texture, once directly and once through the drawer's
 * picture path, and compares the pixels. The direct drawing gets a new owner each time, while the
 * picture path keeps one owner through the whole list, so anything held for that owner must follow
 * each change of text, colour, size and alignment. Fonts, drawer and target need the open window,
 * and they are released before it closes.
 */
using Orvanta.Desktop.Rendering;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Engine.Geometry;
using Raylib_cs;

namespace Orvanta.Desktop.Tests.Rendering;

/// <summary>Outlined labels drawn from pictures of their own, in a hidden window.</summary>
public class OutlinedLabelsTests
{
    private const int Width = 480;
    private const int Height = 270;

    [DisplayFact]
    public Task A_label_drawn_from_its_picture_looks_as_drawn_copy_by_copy_and_follows_every_change() => WindowProbe.InOwnProcess<OutlinedLabelsTests>(Check);

    private static void Check()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "outline test");
        try
        {
            using var fonts = FontSet.Load();
            using var drawer = new TextDrawer(fonts);
            var target = Raylib.LoadRenderTexture(Width, Height);
            try
            {
                // Shared by the cases on purpose: with a new owner for each one, a picture left
                // over from the previous case could not show up.
                var owner = new object();
                // New text, a longer one, two lines, a new colour, a fade, another size, right-aligned.
                (string Text, Color Color, float Size, int Horizontal)[] cases =
                [
                    ("938M", new Color(240, 240, 250, 255), 64f, 1),
                    ("10240M", new Color(240, 240, 250, 255), 64f, 1),
                    ("READY\nTO FLY", new Color(240, 240, 250, 255), 48f, 1),
                    ("READY\nTO FLY", new Color(255, 190, 60, 255), 48f, 1),
                    ("READY\nTO FLY", new Color(255, 190, 60, 128), 48f, 1),
                    ("3", new Color(240, 240, 250, 255), 150f, 2),
                ];
                foreach (var (text, color, size, horizontal) in cases)
                {
                    // A fading label fades as one picture: its face and edge at full strength, scaled.
                    var direct = Scaled(Draw(drawer, target, new object(), text, color with { A = 255 }, size, horizontal, fromPicture: false), color.A);
                    // Drawn after the direct version into the same target, which is possible
                    // because Draw clears the target and returns a copy of its pixels.
                    var picture = Draw(drawer, target, owner, text, color, size, horizontal, fromPicture: true);

                    var edge = 0;
                    var differing = 0;
                    for (var i = 0; i < direct.Length; i++)
                    {
                        // Counts dark, fairly solid pixels as edge. In the faded case a solid edge
                        // pixel has alpha 128, still above 100, while the orange face keeps a red
                        // of about 128 and is not counted.
                        if (direct[i].A > 100 && direct[i].R < 40 && direct[i].B < 60)
                        {
                            edge++;
                        }
                        if (MaxDifference(direct[i], picture[i]) > 4)
                        {
                            differing++;
                        }
                    }
                    // Without this check, two drawings that both lost their outline would pass as
                    // equal.
                    Assert.True(edge > 100, $"'{text}' should show its dark edge ({edge} pixels)");
                    // Rounding of translucent edges may differ by a step, nothing more.
                    Assert.True(differing <= direct.Length / 500, $"'{text}' {color}: {differing} pixels differ");
                }
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static unsafe Color[] Draw(TextDrawer drawer, RenderTexture2D target, object owner, string text, Color color, float size, int horizontal, bool fromPicture)
    {
        var block = drawer.For(owner, text);
        Raylib.BeginTextureMode(target);
        // Cleared to transparent, so the pixels read back hold the label's own coverage and
        // nothing of the drawing before it.
        Raylib.ClearBackground(Color.Blank);
        SceneRenderer.BeginCoverageBlending();
        // Selects the path under test: the target being drawn to for the picture path, the default
        // value for direct drawing. It is put back to the default after the draw so that the next
        // call starts from there.
        drawer.SceneTarget = fromPicture ? target : default;
        drawer.Draw(block, new Rect(40f, 30f, Width - 80f, Height - 60f), size, bold: true, horizontal, 1, color, outline: true);
        drawer.SceneTarget = default;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // The rows are in the texture's own order, which does not matter here because both
            // drawings are read the same way.
            return new ReadOnlySpan<Color>(image.Data, Width * Height).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Changes the given array in place and returns it. Colour and alpha shrink together because
    /// the colours are premultiplied, and the division drops the fraction: 240 at alpha 128 gives
    /// 120.
    /// </summary>
    private static Color[] Scaled(Color[] premultiplied, byte alpha)
    {
        for (var i = 0; i < premultiplied.Length; i++)
        {
            var p = premultiplied[i];
            premultiplied[i] = new Color((byte)(p.R * alpha / 255), (byte)(p.G * alpha / 255), (byte)(p.B * alpha / 255), (byte)(p.A * alpha / 255));
        }
        return premultiplied;
    }

    /// <summary>
    /// Alpha counts as well, since a label's picture must match in coverage and not just in colour.
    /// </summary>
    private static int MaxDifference(Color a, Color b) =>
        Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A)));
}
