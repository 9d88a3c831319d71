/*
 * Reads the command line and runs the chosen benches one after another in this process. Option
 * values are stored in static members of the bench classes as they are read, and parsing ends
 * before the first bench starts, so an option may stand before or after the names. With no names,
 * all the benches in the table run. A bad option value or an unknown name prints a message to
 * standard error and returns 2.
 */
namespace Orvanta.Bench;

public static class Program
{
    /// <summary>
    /// Names are compared ordinally, so "Game" is not found where "game" is.
    /// </summary>
    private static readonly Dictionary<string, Action> s_benches = new(StringComparer.Ordinal)
    {
        ["engine"] = EngineFrameBench.Run,
        ["physics"] = PhysicsBench.Run,
        ["game"] = GameSceneBench.Run,
        ["backend"] = BackendBench.Run,
        ["render"] = WindowBench.Render,
        ["memory"] = WindowBench.Memory,
        ["verify"] = VerificationBench.Run,
    };

    public static int Main(string[] args)
    {
        // Matches only when there are exactly two arguments and the first is this command. It is
        // handled before the option loop, which would take both for bench names, and Main blocks
        // until the host's task ends.
        if (args is [BackendBench.HostBeforeMidnightCommand, var databasePath])
        {
            BackendBench.HostBeforeMidnightAsync(databasePath).GetAwaiter().GetResult();
            return 0;
        }
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--store")
            {
                // The length test comes first so that ++i stays in range. Moving i here also keeps
                // the loop from reading the value again as a bench name.
                if (i + 1 >= args.Length || args[++i] is not ("sqlite" or "postgres"))
                {
                    Console.Error.WriteLine("--store takes sqlite or postgres.");
                    return 2;
                }
                BackendBench.Store = args[i];
                continue;
            }
            if (args[i] == "--server-processors")
            {
                // NumberStyles.None takes digits alone, so "-1" fails to parse while 0 passes.
                // Three times the number must stay below the processor count: with 16 processors,
                // 5 is accepted (15) and 6 is refused (18).
                if (i + 1 >= args.Length || !int.TryParse(args[++i], System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out var processors) || 3 * processors >= Environment.ProcessorCount)
                {
                    Console.Error.WriteLine($"--server-processors takes a whole number below a third of the {Environment.ProcessorCount} processors (0: no pinning).");
                    return 2;
                }
                SharedStoreBench.ServerProcessors = processors;
                continue;
            }
            if (args[i] == "--clients")
            {
                if (i + 1 >= args.Length || !int.TryParse(args[++i], System.Globalization.NumberStyles.None,
                    System.Globalization.CultureInfo.InvariantCulture, out var clients) || clients < 1 || clients > SharedStoreBench.MaxClients)
                {
                    Console.Error.WriteLine($"--clients takes a whole number from 1 to {SharedStoreBench.MaxClients}.");
                    return 2;
                }
                SharedStoreBench.Clients = clients;
                continue;
            }
            // Whatever is not a known option counts as a bench name, so a misspelt option is
            // reported as an unknown bench by the lookup below.
            if (args[i] != "--players")
            {
                names.Add(args[i]);
                continue;
            }
            if (i + 1 >= args.Length || !int.TryParse(args[++i], System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var players) || players < BackendBench.MinPlayers)
            {
                Console.Error.WriteLine($"--players takes a whole number of at least {BackendBench.MinPlayers}.");
                return 2;
            }
            BackendBench.Players = players;
        }
        var chosen = names.Count == 0 ? [.. s_benches.Keys] : names;
        foreach (var name in chosen)
        {
            // Each name is looked up when its turn comes: "engine nope" runs the engine bench in
            // full and then returns 2.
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
