/*
 * Drives FontFiles.Find with made-up answers to whether a path exists, so the result does not
 * depend on the fonts installed.
 */
using Orvanta.Desktop.Rendering;

namespace Orvanta.Desktop.Tests.Rendering;

public class FontFilesTests
{
    [Fact]
    public void The_first_layout_that_has_the_regular_face_wins_with_its_bold_face_only_if_present()
    {
        var fedora = FontFiles.Candidates[1];
        var arch = FontFiles.Candidates[2];

        Assert.Null(FontFiles.Find(_ => false));
        Assert.Equal((fedora.Regular, fedora.Bold), FontFiles.Find(path => path == fedora.Regular || path == fedora.Bold || path == arch.Regular));
        // The bold face on offer belongs to another layout, so it is not borrowed.
        Assert.Equal((arch.Regular, (string?)null), FontFiles.Find(path => path == arch.Regular || path == fedora.Bold));
    }
}
