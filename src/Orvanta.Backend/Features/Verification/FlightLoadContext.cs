using System.Reflection;
using System.Runtime.Loader;

namespace Orvanta.Backend.Features.Verification;

/// <summary>
/// A private copy of the game's assemblies for one verification worker. The game keeps its world
/// in statics (one world at a time), so each worker flies replays in a context of its own: workers
/// run side by side, and a game that embeds this server keeps its own world untouched.
/// The framework's assemblies are shared; only the game's own are loaded again.
/// </summary>
internal sealed class FlightLoadContext(string folder) : AssemblyLoadContext("run-verification", isCollectible: false)
{
    public const string EntryAssembly = "Orvanta.RunVerification";

    private static readonly string[] Private = [EntryAssembly, "Orvanta.Game", "Orvanta.Platform", "Orvanta.Engine", "Orvanta.Backend.Contracts"];

    /// <summary>Loads the game into a new context and returns its check as a plain delegate.</summary>
    public static FlightCheck LoadCheck(string folder)
    {
        var context = new FlightLoadContext(folder);
        var assembly = context.LoadFromAssemblyName(new AssemblyName(EntryAssembly));
        var method = assembly.GetType("Orvanta.RunVerification.RunCheck", throwOnError: true)!.GetMethod("Check")
            ?? throw new InvalidOperationException("The run-verification library has no check.");
        return method.CreateDelegate<FlightCheck>();
    }

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        if (Array.IndexOf(Private, assemblyName.Name) < 0)
            return null;
        return LoadFromAssemblyPath(Path.Combine(folder, assemblyName.Name + ".dll"));
    }
}
