using Orvanta.Engine.Diagnostics;

namespace Orvanta.Game.Telemetry;

/// <summary>
/// Console lines with coloured prefixes (rich-text colour tags), all written as ordinary
/// information lines; the switch silences everything but <see cref="d(string)"/>.
/// </summary>
public static class Log
{
    public static bool ShowLogs = true;

    public static void d(string message) => EngineConsole.Info(message);

    public static void i(string message) => WriteIfShown("<color=green> Info </color> : " + message);

    public static void e(string message) => WriteIfShown("<color=red> Error </color> : " + message);

    public static void w(string message) => WriteIfShown("<color=blue> Warning </color> : " + message);

    public static void i(object? o, string message) => WriteIfShown("<color=green>" + o + "</color> : " + message);

    public static void e(object? o, string message) => WriteIfShown("<color=red>" + o + "</color> : " + message);

    public static void w(object? o, string message) => WriteIfShown("<color=blue>" + o + "</color> : " + message);

    private static void WriteIfShown(string line)
    {
        if (ShowLogs)
        {
            EngineConsole.Info(line);
        }
    }
}
