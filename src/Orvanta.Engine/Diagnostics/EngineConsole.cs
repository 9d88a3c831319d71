using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Diagnostics;

/// <summary>The running world's debug console, for components. Lines are dropped when no world runs.</summary>
public static class EngineConsole
{
    public static void Info(string text) => Runtime.Current?.Logs.Info(text);

    public static void Warning(string text) => Runtime.Current?.Logs.Warning(text);

    public static void Error(string text) => Runtime.Current?.Logs.Error(text);
}
