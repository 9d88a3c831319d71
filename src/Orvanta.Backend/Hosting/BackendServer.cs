namespace Orvanta.Backend.Hosting;

/// <summary>A running backend. <see cref="BaseAddress"/> is where clients send <c>/Client/...</c> calls.</summary>
public sealed class BackendServer : IAsyncDisposable
{
    internal BackendServer(WebApplication app)
    {
        App = app;
        BaseAddress = BackendHost.BoundAddress(app);
    }

    public WebApplication App { get; }

    /// <summary>E.g. <c>http://127.0.0.1:41234/</c>.</summary>
    public Uri BaseAddress { get; }

    public async ValueTask DisposeAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
