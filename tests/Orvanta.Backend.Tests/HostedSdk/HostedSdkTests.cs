/*
 * Starts the backend over HTTPS with a certificate made for the test, runs the node driver script
 * against it and checks the single JSON object the script prints. The fixture writes the
 * certificate while the server is being configured, then stores the Config title data through the
 * admin route, which the script later reads back. The test hands the server's address and
 * certificate to node through environment variables. If the library cannot be installed, the test
 * fails in CI and is skipped elsewhere.
 */
using System.Text.Json;
using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.HostedSdk;

/// <summary>
/// The hosted service's official JavaScript client library, unchanged but for its base address,
/// against this server over HTTPS: login, statistics, boards, title data, user data, cloud functions.
/// Skipped, with the reason, only where the npm registry cannot be reached outside CI.
/// </summary>
public class HostedSdkTests(HostedSdkTests.Fixture backend) : IClassFixture<HostedSdkTests.Fixture>
{
    public class Fixture : TestBackend
    {
        /// <summary>
        /// Filled in Configure and read by the handler's callback during the TLS handshake, so it
        /// needs to be set only before the first request, not before the handler is created.
        /// </summary>
        private string _hash = "";

        public string CertificatePath { get; private set; } = "";

        protected override void Configure(BackendOptions options)
        {
            var folder = Folder;
            var (certificate, key, hash) = TestCertificate.Write(folder);
            CertificatePath = certificate;
            _hash = hash;
            // Port 0 lets the system pick a free port; the test takes the real one from
            // BaseAddress.
            options.Urls = "https://127.0.0.1:0";
            options.CertificatePath = certificate;
            options.CertificateKeyPath = key;
        }

        public override async Task InitializeAsync()
        {
            // The base start-up comes first because the post below goes through Client to the
            // running server.
            await base.InitializeAsync();
            // The test's own client trusts the one certificate the fixture made.
            await Client.PostAsync(AdminOperations.RoutePrefix + AdminOperations.SetTitleData,
                new SetTitleDataRequest { Key = "Config", Value = """{"Notifications":{"active":true}}""" },
                headers: new Dictionary<string, string> { [AdminOperations.SecretHeader] = AdminSecret });
        }

        /// <summary>
        /// Accepts exactly the certificate whose hash was recorded, without needing it in the
        /// machine's trust store; a missing certificate yields null, which does not match.
        /// </summary>
        protected override HttpMessageHandler Handler() => new SocketsHttpHandler
        {
            SslOptions = { RemoteCertificateValidationCallback = (_, certificate, _, _) => certificate?.GetCertHashString() == _hash },
        };
    }

    [SkippableFact]
    public async Task The_official_client_library_runs_the_games_calls_and_its_own_against_this_server()
    {
        var (folder, problem) = HostedSdk.Folder;
        if (folder is null)
        {
            // In CI this assertion fails with npm's own reason, so an uninstalled library cannot
            // pass there as a skipped test.
            Assert.False(HostedSdk.InCi, problem);
            Skip.If(true, "The npm registry cannot be reached, so the hosted service's client library is not installed: " + problem);
        }
        // The script is looked up in the build output, so the project must copy it there.
        var script = Path.Combine(AppContext.BaseDirectory, "HostedSdk", "drive-sdk.js");
        var (exitCode, output, errors) = await HostedSdk.RunNodeAsync(folder!, script, new Dictionary<string, string>
        {
            ["ORVANTA_BASE"] = backend.BaseAddress.GetLeftPart(UriPartial.Authority),
            ["NODE_EXTRA_CA_CERTS"] = backend.CertificatePath,
        }, TimeSpan.FromMinutes(2));
        // Checked before parsing, because a failed script prints no JSON and leaves its reason on
        // standard error.
        Assert.True(exitCode == 0, $"the library's calls failed: {errors}");

        using var result = JsonDocument.Parse(output);
        var root = result.RootElement;
        Assert.True(root.GetProperty("newlyCreated").GetBoolean());
        // Title data values are strings that happen to hold JSON, so the stored text must come
        // back character for character.
        Assert.Equal("""{"Notifications":{"active":true}}""", root.GetProperty("loginTitleData").GetProperty("Config").GetString());
        // The script asks for locations, yet the profile must come without that field.
        Assert.False(root.GetProperty("loginHasLocations").GetBoolean());
        Assert.Equal(0, root.GetProperty("loginUserDataVersion").GetInt32());
        Assert.True(root.GetProperty("loginAccountPlayFabId").GetBoolean());
        Assert.Equal(["distance=1234", "gem=56"], root.GetProperty("statistics").EnumerateArray().Select(e => e.GetString()));
        // The display name ends in a number that changes between runs, so only the tail is
        // compared: zero-based position 0 with the value 1234.
        Assert.EndsWith("@0=1234", root.GetProperty("topEntry").GetString(), StringComparison.Ordinal);
        Assert.Equal(["0=1234"], root.GetProperty("around").EnumerateArray().Select(e => e.GetString()));
        Assert.True(root.GetProperty("dailyVersion").GetBoolean());
        Assert.Equal("""{"Notifications":{"active":true}}""", root.GetProperty("titleData").GetProperty("Config").GetString());
        Assert.Equal("true", root.GetProperty("userData").GetString());
        Assert.True(root.GetProperty("userDataVersion").GetBoolean());
        Assert.True(root.GetProperty("cloudFigures").GetBoolean());
        Assert.True(root.GetProperty("cloudRun").GetBoolean());
        Assert.True(root.GetProperty("emailLogin").GetBoolean());
    }
}
