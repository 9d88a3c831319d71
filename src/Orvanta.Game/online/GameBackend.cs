using Orvanta.Platform.Backend;

namespace Orvanta.Game.Online;

/// <summary>
/// The game's one connection to its backend, set by whoever starts the game (the built-in service or
/// a server named on the command line). Absent when the game runs offline.
/// </summary>
public static class GameBackend
{
    public static BackendClient? Client { get; private set; }

    /// <summary>Where the backend answers, for the log and the about box.</summary>
    public static Uri? Address { get; private set; }

    public static void Attach(BackendClient client, Uri address)
    {
        Client?.Dispose();
        Client = client;
        Address = address;
    }

    public static void Detach()
    {
        Client?.Dispose();
        Client = null;
        Address = null;
    }
}
