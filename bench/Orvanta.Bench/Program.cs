namespace Orvanta.Bench;

public static class Program
{
    private static readonly Dictionary<string, Action> s_benches = new(StringComparer.Ordinal)
    {
        ["engine"] = EngineFrameBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["game"] = GameSceneBench.Run,
        ["backend"] = BackendBench.Run,
        ["render"] = WindowBench.Render,
        ["memory"] = WindowBench.Memory,
    };

    public static int Main(string[] args)
    {
        var chosen = args.Length == 0 ? [.. s_benches.Keys] : args;
        foreach (var name in chosen)
        {
            if (!s_benches.TryGetValue(name, out var bench))
            {
                Console.Error.WriteLine($"Unknown bench '{name}'. Known: {string.Join(", ", s_benches.Keys)}.");
                return 2;
            }
            bench();
        }
        return 0;
    }
}
