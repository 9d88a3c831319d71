/*
 * Runs ElfSymbols.Find on the raylib library in the test output and on broken files made from it
 * or from scratch in a temp folder. The first must yield exactly the names that exist, the others
 * an empty result instead of an exception.
 */
using Orvanta.Desktop.Tests.Support;
using Orvanta.Desktop.Window;

namespace Orvanta.Desktop.Tests.Window;

public class ElfSymbolsTests
{
    private static readonly string s_raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    private static readonly string[] s_names = ["GetWindowHandle", "IsMouseButtonPressed", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"];

    [Fact]
    public void The_shipped_raylib_library_names_its_exports_and_its_window_layer_functions()
    {
        // The extra name has to be absent from the result, so the key comparison also shows that
        // unknown names are left out.
        var found = ElfSymbols.Find(s_raylib, [.. s_names, "NoSuchFunction"]);

        Assert.Equal(s_names.Order(StringComparer.Ordinal), found.Keys.Order(StringComparer.Ordinal));
        // Every name needs a value of its own; a lookup that gave one value for all would fail
        // here.
        Assert.Equal(s_names.Length, found.Values.Distinct().Count());
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("cut short")]
    [InlineData("headers only")]
    public void A_file_that_is_not_a_whole_elf_library_gives_no_symbols(string kind)
    {
        using var folder = new TempFolder();
        var path = folder.File("library.so");
        var library = File.ReadAllBytes(s_raylib);
        // "missing" has no case: nothing is written, and Find gets a path without a file.
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "text":
                File.WriteAllText(path, "not a library at all, but long enough to be read as a header by mistake...");
                break;
            case "cut short":
                File.WriteAllBytes(path, library[..(library.Length / 2)]);
                break;
            case "headers only":
                File.WriteAllBytes(path, library[..4096]);
                break;
        }

        Assert.Empty(ElfSymbols.Find(path, s_names));
    }
}
