using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Engine.Diagnostics;
using Orvanta.Engine.Hosting;
using Orvanta.Platform.Backend;
using Orvanta.Platform.Backend.Scripted;

namespace Orvanta.Platform.Tests.Backend;

/// <summary>A client over a scripted transport, with its own main-thread queue and log.</summary>
public sealed class ClientFixture : IDisposable
{
    public const string Ticket = "ticket-0123456789abcdef";
    public const string PlayerId = "A1B2C3D4";

    public ClientFixture(IBackendTransport? transport = null)
    {
        Console = new DebugConsole(Log);
        Client = new BackendClient(transport ?? Transport, Queue, Console) { TitleId = "orvanta" };
    }

    public ScriptedBackendTransport Transport { get; } = new();

    public MainThreadQueue Queue { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public DebugConsole Logs { get; }

    public BackendClient Client { get; }

    public static LoginResult LoginAnswer(string ticket = Ticket, string playerId = PlayerId) =>
        new() { PlayFabId = playerId, SessionTicket = ticket, NewlyCreated = true };

    /// <summary>Logs in over the scripted transport and delivers the answer.</summary>
    public void LogIn(string ticket = Ticket)
    {
        Transport.Enqueue(ClientOperations.LoginWithCustomID, ScriptedAnswer.Success(LoginAnswer(ticket)));
        Client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "remembered" }, null, null);
        Queue.Drain();
        Assert.True(Client.IsClientLoggedIn());
    }

    /// <summary>Waits until every answer is queued, then runs the queue once, as a frame would.</summary>
    public async Task DeliverAsync()
    {
        await Client.WhenIdleAsync();
        Queue.Drain();
    }

    public void Dispose() => Client.Dispose();
}
