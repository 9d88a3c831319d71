/*
 * Checks DisplayCheck.HasDisplay through a made-up environment lookup, so the result does not
 * depend on the variables of the machine running the tests.
 */
using Orvanta.Desktop.Tests.Support;
using Orvanta.Desktop.Window;

namespace Orvanta.Desktop.Tests.Window;

public class DisplayCheckTests
{
    [LinuxFact]
    public void A_display_is_found_through_either_variable_and_only_when_it_names_one()
    {
        static Func<string, string?> Env(string? display, string? wayland) =>
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };

        Assert.True(DisplayCheck.HasDisplay(Env(":99", null)));
        Assert.True(DisplayCheck.HasDisplay(Env(null, "wayland-0")));
        Assert.False(DisplayCheck.HasDisplay(Env(null, null)));
        // An empty or blank value counts the same as an unset one.
        Assert.False(DisplayCheck.HasDisplay(Env("", "  ")));
    }
}
