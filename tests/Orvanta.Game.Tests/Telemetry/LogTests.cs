/*
 * Checks the wording and level of each logging call, with the switch on and off. A test host
 * collects the lines, and the tests read them back by level. Lines marked as errors or warnings
 * differ from the others only in their coloured prefix.
 */
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Objects;
using Orvanta.Game.Telemetry;

namespace Orvanta.Game.Tests.Telemetry;

public sealed class LogTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose()
    {
        // ShowLogs is static, so leaving it off would silence lines in tests that run later.
        Log.ShowLogs = true;
        _game.Dispose();
    }

    [Fact]
    public void EveryKindIsWrittenAsAnInformationLineWithItsPrefix()
    {
        var named = new SceneObject("Pilot");
        Log.i("GameStart");
        Log.e("x");
        Log.w("careful");
        Log.i(named, "ready");
        // A null object is allowed and leaves the coloured part empty.
        Log.e(null, "none");
        Log.d("plain");

        Assert.Equal(
            [
                "<color=green> Info </color> : GameStart",
                "<color=red> Error </color> : x",
                "<color=blue> Warning </color> : careful",
                "<color=green>Pilot (Orvanta.Engine.Objects.SceneObject)</color> : ready",
                "<color=red></color> : none",
                "plain",
            ],
            _game.Lines(LogLevel.Info));
        // The error and warning calls must not reach the levels their names suggest.
        Assert.Empty(_game.Lines(LogLevel.Error));
        Assert.Empty(_game.Lines(LogLevel.Warning));
    }

    [Fact]
    public void SwitchedOffOnlyPlainLinesAreWritten()
    {
        Log.ShowLogs = false;
        Log.i("a");
        Log.e("b");
        Log.w("c");
        Log.d("d");

        // Only d ignores the switch.
        Assert.Equal(["d"], _game.Lines(LogLevel.Info));
    }
}
