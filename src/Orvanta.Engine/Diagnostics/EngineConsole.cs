using Orvanta.Engine.Hosting;

namespace Orvanta.Engine.Diagnostics;

/// <summary>The running world's debug console, for components. Lines are dropped when no world runs.</summary>
public static class EngineConsole
{
    public static void Info(string text) => World.Current?.Console.Info(text);

    public static void Warning(string text) => World.Current?.Console.Warning(text);

    public static void Error(string text) => World.Current?.Console.Error(text);
}
