using Orvanta.Engine.Hosting;
using Orvanta.Platform.Backend;

namespace Orvanta.Game.Online;

/// <summary>
/// The game's one connection to its backend, set by whoever starts the game (the built-in service or
/// a server named on the command line). Without one the game plays offline: <see cref="Current"/>
/// is then a client whose every request fails as unreachable, so callers need no second path.
/// </summary>
public static class GameBackend
{
    /// <summary>The title this game logs in to; every login request carries it.</summary>
    public const string TitleId = "orvanta";

    private static BackendClient? s_offline;
    private static Runtime? s_offlineWorld;

    public static BackendClient? Client { get; private set; }

    /// <summary>Where the backend answers, for the log and the about box.</summary>
    public static Uri? Address { get; private set; }

    /// <summary>The attached client, else the offline one of the running world.</summary>
    public static BackendClient Current
    {
        get
        {
            if (Client is not null)
            {
                return Client;
            }
            var world = Runtime.Require();
            if (s_offline is null || !ReferenceEquals(s_offlineWorld, world))
            {
                s_offline?.Dispose();
                s_offline = new BackendClient(new OfflineBackendTransport(), world.MainThread, world.Logs) { TitleId = TitleId };
                s_offlineWorld = world;
            }
            return s_offline;
        }
    }

    /// <summary>Makes <paramref name="client"/> the game's connection; <paramref name="address"/> may follow later (<see cref="Locate"/>).</summary>
    public static void Attach(BackendClient client, Uri? address)
    {
        ArgumentNullException.ThrowIfNull(client);
        Client?.Dispose();
        if (client.TitleId.Length == 0)
        {
            client.TitleId = TitleId;
        }
        Client = client;
        Address = address;
    }

    /// <summary>Notes where the attached <paramref name="client"/> answers, once known; a client attached since is left alone.</summary>
    public static void Locate(BackendClient client, Uri address)
    {
        if (ReferenceEquals(Client, client))
        {
            Address = address;
        }
    }

    public static void Detach()
    {
        Client?.Dispose();
        Client = null;
        Address = null;
    }

    /// <summary>Detaches <paramref name="client"/> if it is still the attached one; a client attached after it stays.</summary>
    public static void Detach(BackendClient client)
    {
        if (ReferenceEquals(Client, client))
        {
            Detach();
        }
        else
        {
            client.Dispose();
        }
    }
}
