/*
 * Runs one TextBlock through texts of changing length and checks after each that only the new
 * text's lines are left, as UTF-8 ended by a zero byte.
 */
using System.Text;
using Orvanta.Desktop.Rendering;

namespace Orvanta.Desktop.Tests.Rendering;

public class TextBlockTests
{
    [Fact]
    public void Each_new_text_gives_exactly_its_own_lines_whatever_the_text_before_was_longer_or_shorter()
    {
        var block = new TextBlock();
        string[] texts = ["1234 M", "7", "first\r\nsecond line\nthird", "", "ünï\ncode", "9 M"];
        foreach (var text in texts)
        {
            Assert.True(block.Set(text));

            var expected = text.Replace("\r", "", StringComparison.Ordinal).Split('\n');
            Assert.Equal(expected.Length, block.LineCount);
            for (var i = 0; i < expected.Length; i++)
            {
                var line = block.Line(i);
                Assert.Equal(expected[i], Encoding.UTF8.GetString(line[..line.IndexOf((byte)0)]));
            }
        }
        // The loop ended on this same text, so Set must answer false for it.
        Assert.False(block.Set("9 M"));
    }
}
