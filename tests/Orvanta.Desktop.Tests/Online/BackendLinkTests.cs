/*
 * Tests how the desktop game finds a backend and attaches it: the built-in service, a named
 * server, or none when offline. BackendLink covers a connection already made, BackendStart one
 * still coming up. Both attach through the static GameBackend, so the tests share that state and
 * must detach or dispose what they attach. Answers do not arrive on the network thread: they wait
 * in the runtime's main-thread queue until a host step delivers them, so each login is followed by
 * a wait and then a step.
 */
using Orvanta.Backend.Contracts.Login;
using Orvanta.Desktop.Online;
using Orvanta.Desktop.Tests.Support;
using Orvanta.Engine.Hosting;
using Orvanta.Game.Online;
using Orvanta.Platform.Backend;
using Orvanta.Platform.Backend.Http;

namespace Orvanta.Desktop.Tests.Online;

public sealed class BackendLinkTests
{
    [Fact]
    public async Task Without_an_address_the_built_in_service_runs_on_loopback_with_its_database_in_the_data_folder()
    {
        using var folder = new TempFolder();
        var log = new StringWriter();
        // Neither a backend address nor offline is set, which is the case that starts the built-in
        // service.
        await using var link = await BackendLink.ConnectAsync(new CommandLine { DataDir = folder.Path }, log);

        Assert.NotNull(link);
        Assert.True(link.IsEmbedded);
        Assert.True(link.Address.IsLoopback);
        Assert.Equal(Path.Combine(folder.Path, "backend.db"), link.DatabasePath);
        Assert.True(File.Exists(link.DatabasePath));
        Assert.Contains("Built-in game backend running at", log.ToString(), StringComparison.Ordinal);

        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path });
        // Attaching makes GameBackend.Client available; the login below goes through that static
        // client and not through the link.
        link.AttachTo(host.Runtime);
        LoginResult? result = null;
        GameBackend.Client!.LoginWithAndroidDeviceID(
            new LoginWithAndroidDeviceIDRequest { TitleId = "orvanta", AndroidDeviceId = "device-under-test", CreateAccount = true },
            r => result = r,
            e => Assert.Fail(e.GenerateErrorReport()));
        // Idle means that the request is done, not that its callback has run. The step after it
        // delivers the answer, so swapping the two would leave the result null.
        await GameBackend.Client.WhenIdleAsync();
        host.Step();

        Assert.NotNull(result);
        Assert.True(GameBackend.Client.IsClientLoggedIn());
    }

    [Fact]
    public async Task Waiting_for_answers_delivers_each_answer_at_the_next_frame()
    {
        using var folder = new TempFolder();
        await using var link = (await BackendLink.ConnectAsync(new CommandLine { DataDir = folder.Path }, TextWriter.Null))!;
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path });
        link.AttachTo(host.Runtime);
        // Raised only by the success callback. After turn i it must be i + 1: a late answer would
        // leave it behind, and a double one would put it ahead.
        var answers = 0;

        // A headless run steps frames far faster than the network answers: it waits before each one.
        for (var i = 0; i < 3; i++)
        {
            GameBackend.Client!.LoginWithAndroidDeviceID(
                new LoginWithAndroidDeviceIDRequest { TitleId = "orvanta", AndroidDeviceId = "device-under-test", CreateAccount = true },
                _ => answers++,
                e => Assert.Fail(e.GenerateErrorReport()));
            // Blocks until the outstanding answer is queued, so that exactly one step is enough to
            // deliver it.
            link.WaitForAnswers();
            host.Step();
            Assert.Equal(i + 1, answers);
        }
    }

    [Fact]
    public async Task A_named_server_is_used_as_given_and_offline_needs_none()
    {
        var log = new StringWriter();
        // The test starts no server at this address: a named link is expected to connect without
        // one and to keep the address as given.
        await using var named = await BackendLink.ConnectAsync(new CommandLine { Backend = "http://127.0.0.1:5080" }, log);
        // Offline gives a null link and not an error, so callers have to allow for null.
        var offline = await BackendLink.ConnectAsync(new CommandLine { Offline = true }, log);

        Assert.NotNull(named);
        Assert.False(named.IsEmbedded);
        Assert.Equal(new Uri("http://127.0.0.1:5080/"), named.Address);
        Assert.Null(offline);
    }

    [Fact]
    public async Task A_login_sent_before_the_built_in_backend_is_up_is_answered_by_it_and_without_one_fails_as_offline()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path });
        // Clears any client left in the static state, so the logins below can only be served by
        // the start under test.
        GameBackend.Detach();
        // The inner block disposes the start before the offline half begins, and the null client
        // after it shows that disposal also detaches.
        await using (var start = new BackendStart(new CommandLine { DataDir = folder.Path }, new StringWriter()))
        {
            // Attaches without waiting for the service, so the login is sent while it may still be
            // coming up and has to be held until it can be answered.
            start.AttachNow(host.Runtime);
            var (answer, failure) = LogIn(host, start);

            Assert.Null(failure);
            Assert.False(string.IsNullOrEmpty(answer?.SessionTicket));
        }
        Assert.Null(GameBackend.Client);

        await using var offline = new BackendStart(new CommandLine { Offline = true }, new StringWriter());
        // With no backend to wait for, the same call must still end in the failure callback with
        // the offline message, not hang.
        offline.AttachNow(host.Runtime);
        var (none, refused) = LogIn(host, offline);

        Assert.Null(none);
        Assert.Contains(OfflineBackendTransport.OfflineMessage, refused?.ErrorMessage, StringComparison.Ordinal);
    }

    /// <summary>Sends a login at once, then steps the world until its answer is delivered.</summary>
    private static (LoginResult? Answer, BackendError? Failure) LogIn(HeadlessHost host, BackendStart start)
    {
        // Both stay null if no answer comes in time: the result of the spin wait is not checked,
        // so a timeout shows up in the caller's assertions.
        LoginResult? answer = null;
        BackendError? failure = null;
        var client = GameBackend.Current;
        // A fresh id for each call means that the login creates a new account and never meets an
        // earlier one.
        client.LoginWithCustomID(new LoginWithCustomIDRequest { CustomId = "early-" + Guid.NewGuid().ToString("N"), CreateAccount = true },
            result => answer = result, error => failure = error);
        // Waits for start-up first, so the time limit below covers the request and not the launch
        // of the service.
        start.WaitUntilStarted();
        // The answer lands on the main-thread queue once the request is done; the next frame delivers it.
        SpinWait.SpinUntil(() => client.InFlightCount == 0, HttpBackendTransport.DefaultTimeout + TimeSpan.FromSeconds(5));
        host.Step();
        return (answer, failure);
    }

    [Fact]
    public async Task Closing_an_older_link_leaves_the_client_of_a_newer_game_attached()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path });
        // Not declared with await using, because closing it in the middle of the test is the step
        // under test.
        var older = await BackendLink.ConnectAsync(new CommandLine { Backend = "http://127.0.0.1:5080" }, new StringWriter());
        await using var newer = await BackendLink.ConnectAsync(new CommandLine { Backend = "http://127.0.0.1:5081" }, new StringWriter());
        // The order matters: the newer link attaches second and takes over the static client from
        // the older one.
        older!.AttachTo(host.Runtime);
        newer!.AttachTo(host.Runtime);
        var current = GameBackend.Client;

        // A link may detach only the client it attached itself; otherwise closing an old game
        // would cut off the new one.
        await older.DisposeAsync();

        Assert.Same(current, GameBackend.Client);
        Assert.Equal(new Uri("http://127.0.0.1:5081/"), GameBackend.Address);
        // The await using declaration disposes this link again at the end, so a second disposal
        // must do no harm.
        await newer.DisposeAsync();
        Assert.Null(GameBackend.Client);
    }
}
