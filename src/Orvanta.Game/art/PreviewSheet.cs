/*
 * Build turns a group name into a background colour and one of two layouts, and returns the
 * finished canvas. Shelves packs sprites into rows, while Terrain joins floor and ceiling pieces
 * edge to edge. Both work out the full size first, because a PixelCanvas cannot grow, then fill it
 * with Checker and copy the sprites in with Stamp. Checker overwrites pixels, so it has to run
 * before the first Stamp.
 */
using Orvanta.Engine.Rendering;

namespace Orvanta.Game.Art;

/// <summary>Lays a group of sprites out on one picture for a developer to look at.</summary>
internal static class PreviewSheet
{
    private const int Pad = 12;
    private const int MaxRowWidth = 1400;

    public static PixelCanvas Build(string group, IReadOnlyList<Sprite> sprites)
    {
        // The two tests overlap only in part: "sky" gets the light background and the terrain
        // layout, "backgrounds" the light one with shelves, and "cave" the dark one with terrain.
        var background = group is "sky" or "backgrounds" ? ByteColor.FromHex(0x6E7F99) : ByteColor.FromHex(0x3A3F4A);
        return group is "cave" or "sky" ? Terrain(sprites, background) : Shelves(sprites, background);
    }

    private static PixelCanvas Shelves(IReadOnlyList<Sprite> sprites, ByteColor background)
    {
        var placements = new List<(Sprite Sprite, int X, int Y)>();
        int x = Pad, y = Pad, rowHeight = 0, width = 0;
        foreach (var sprite in sprites)
        {
            var w = (int)sprite.Region.Width;
            var h = (int)sprite.Region.Height;
            // The second condition keeps a sprite wider than the limit from leaving an empty row.
            // At x = 12 a 1500-pixel sprite stays where it is and widens the sheet to 1524.
            if (x + w + Pad > MaxRowWidth && x > Pad)
            {
                x = Pad;
                y += rowHeight + Pad;
                rowHeight = 0;
            }
            placements.Add((sprite, x, y));
            x += w + Pad;
            width = Math.Max(width, x);
            rowHeight = Math.Max(rowHeight, h);
        }
        // With no sprites this gives a canvas of 1 × 24. Sheets beyond 4096 pixels on a side make
        // the constructor throw.
        var canvas = new PixelCanvas(Math.Max(width, 1), y + rowHeight + Pad);
        Checker(canvas, background);
        foreach (var (sprite, px, py) in placements)
        {
            Stamp(canvas, sprite, px, py);
        }
        return canvas;
    }

    /// <summary>Floors along the bottom and ceilings along the top, in a mixed order, joined edge to edge.</summary>
    private static PixelCanvas Terrain(IReadOnlyList<Sprite> sprites, ByteColor background)
    {
        // A sprite whose name lacks "Floor" counts as a ceiling. Both lists need at least one
        // entry, since the modulo below divides by their counts.
        var floors = new List<Sprite>();
        var ceilings = new List<Sprite>();
        foreach (var sprite in sprites)
        {
            (sprite.Name.Contains("Floor", StringComparison.Ordinal) ? floors : ceilings).Add(sprite);
        }
        // With three pieces this order also puts piece 1 next to itself, so that join can be
        // checked; ceilings are shifted by one so they do not repeat the floor sequence.
        int[] order = [0, 2, 1, 1, 0, 2];
        var width = 0;
        foreach (var i in order)
        {
            width += (int)floors[i % floors.Count].Region.Width;
        }
        // Leaves a gap of 160 pixels between ceiling and floor pieces that are PieceHeight tall.
        // The width comes from the floors alone, and Blend drops ceiling pixels beyond it.
        var canvas = new PixelCanvas(width, (ArtNames.PieceHeight * 2) + 160);
        Checker(canvas, background);
        int xFloor = 0, xCeiling = 0;
        foreach (var i in order)
        {
            var ceiling = ceilings[(i + 1) % ceilings.Count];
            Stamp(canvas, ceiling, xCeiling, 0);
            xCeiling += (int)ceiling.Region.Width;
            var floor = floors[i % floors.Count];
            Stamp(canvas, floor, xFloor, canvas.Height - ArtNames.PieceHeight);
            xFloor += (int)floor.Region.Width;
        }
        return canvas;
    }

    private static void Checker(PixelCanvas canvas, ByteColor background)
    {
        var alternate = background.Scale(1.12f);
        for (var y = 0; y < canvas.Height; y++)
        {
            for (var x = 0; x < canvas.Width; x++)
            {
                // Squares are 16 pixels wide: pixel (20, 5) gives 1 + 0, which is odd, so it takes
                // the lighter shade.
                canvas[x, y] = ((x / 16) + (y / 16)) % 2 == 0 ? background : alternate;
            }
        }
    }

    private static void Stamp(PixelCanvas canvas, Sprite sprite, int left, int top)
    {
        var texture = sprite.Texture;
        for (var y = 0; y < (int)sprite.Region.Height; y++)
        {
            for (var x = 0; x < (int)sprite.Region.Width; x++)
            {
                // Offsets by the region because a sprite may use just part of its texture;
                // blending lets the checker show through translucent pixels.
                canvas.Blend(left + x, top + y, texture.GetPixel((int)sprite.Region.X + x, (int)sprite.Region.Y + y));
            }
        }
    }
}
