using Orvanta.Backend.Contracts.Login;
using Orvanta.Desktop.Online;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Engine.Hosting;
using Orvanta.Game.Online;

namespace Orvanta.Desktop.Tests.Online;

public sealed class BackendLinkTests
{
    [Fact]
    public async Task Without_an_address_the_built_in_service_runs_on_loopback_with_its_database_in_the_data_folder()
    {
        using var folder = new TempFolder();
        var log = new StringWriter();
        await using var link = await BackendLink.ConnectAsync(new CommandLine { DataDir = folder.Path }, log);

        Assert.NotNull(link);
        Assert.True(link.IsEmbedded);
        Assert.True(link.Address.IsLoopback);
        Assert.Equal(Path.Combine(folder.Path, "backend.db"), link.DatabasePath);
        Assert.True(File.Exists(link.DatabasePath));
        Assert.Contains("Built-in game backend running at", log.ToString(), StringComparison.Ordinal);

        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path });
        link.AttachTo(host.Runtime);
        LoginResult? result = null;
        GameBackend.Client!.LoginWithAndroidDeviceID(
            new LoginWithAndroidDeviceIDRequest { TitleId = "orvanta", AndroidDeviceId = "device-under-test", CreateAccount = true },
            r => result = r,
            e => Assert.Fail(e.GenerateErrorReport()));
        await GameBackend.Client.WhenIdleAsync();
        host.Step();

        Assert.NotNull(result);
        Assert.True(GameBackend.Client.IsClientLoggedIn());
    }

    [Fact]
    public async Task A_named_server_is_used_as_given_and_offline_needs_none()
    {
        var log = new StringWriter();
        await using var named = await BackendLink.ConnectAsync(new CommandLine { Backend = "http://127.0.0.1:5080" }, log);
        var offline = await BackendLink.ConnectAsync(new CommandLine { Offline = true }, log);

        Assert.NotNull(named);
        Assert.False(named.IsEmbedded);
        Assert.Equal(new Uri("http://127.0.0.1:5080/"), named.Address);
        Assert.Null(offline);
    }
}
