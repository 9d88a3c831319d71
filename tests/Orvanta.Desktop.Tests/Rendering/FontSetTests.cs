/*
 * Loads the fonts in a hidden window and checks that the font picked for a label really holds a
 * glyph for each of its letters. The labels mix plain ASCII, accented letters, a tick mark and a
 * line break, and each is tried at four sizes in both weights. TextBlock supplies the IsAscii
 * answer that Pick takes along with size and weight.
 */
using Orvanta.Desktop.Rendering;
using Orvanta.Desktop.Tests.Support;
using Raylib_cs;

namespace Orvanta.Desktop.Tests.Rendering;

public class FontSetTests
{
    [DisplayFact]
    public Task Every_letter_of_a_label_has_its_glyph_in_the_font_picked_for_it_at_any_size() => WindowProbe.InOwnProcess<FontSetTests>(Check);

    private static void Check()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "font test");
        try
        {
            using var fonts = FontSet.Load();
            Assert.True(fonts.IsTrueType, "the test machine should have one of the fonts looked for");
            var block = new TextBlock();
            foreach (var text in new[] { "938M", "ZOË & ŁUKASZ", "café ✓", "READY\nTO FLY" })
            {
                block.Set(text);
                foreach (var size in new[] { 16f, 40f, 72f, 150f })
                {
                    foreach (var bold in new[] { false, true })
                    {
                        var font = fonts.Pick(size, bold, block.IsAscii);
                        // A line break splits the text and is not drawn, so it needs no glyph.
                        foreach (var letter in text.Replace("\n", "", StringComparison.Ordinal))
                        {
                            Assert.True(HasGlyph(font, letter), $"'{letter}' of \"{text}\" is missing at {size} px (bold: {bold})");
                        }
                    }
                }
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Searches the font's own table, because raylib's glyph lookup falls back to another glyph
    /// when a letter is missing and would hide the gap.
    /// </summary>
    private static unsafe bool HasGlyph(Font font, char letter)
    {
        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == letter)
            {
                return true;
            }
        }
        return false;
    }
}
