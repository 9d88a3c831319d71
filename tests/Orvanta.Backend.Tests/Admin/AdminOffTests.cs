/*
 * Runs a backend whose fixture clears the admin secret and checks that the admin operations and
 * the metrics page answer Forbidden. The requests carry the secret that other test backends
 * accept, so the refusal comes from the missing setting and not from a wrong value. A separate
 * test calls the options' validation directly, without starting a server.
 */
using System.Net;
using Orvanta.Backend.Contracts.Admin;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Admin;

/// <summary>Without a configured secret the admin operations are off, whatever the caller sends.</summary>
public class AdminOffTests(AdminOffTests.Fixture backend) : IClassFixture<AdminOffTests.Fixture>
{
    public class Fixture : TestBackend
    {
        protected override void Configure(BackendOptions options) => options.AdminSecret = null;
    }

    [SkippableTheory]
    [InlineData(AdminOperations.SetTitleData)]
    [InlineData(AdminOperations.GetTitleData)]
    [InlineData(AdminOperations.SendPushMessage)]
    public async Task Every_admin_operation_is_forbidden(string operation)
    {
        (await backend.Client.PostAsync(AdminOperations.RoutePrefix + operation, """{"Key":"Config","Value":"{}"}""",
            headers: new Dictionary<string, string> { [AdminOperations.SecretHeader] = TestBackend.AdminSecret }))
            .AssertError(HttpStatusCode.Forbidden, ErrorCodes.NotAuthenticated);
        // Nothing else in this class stores title data, so one row would mean that a refused call
        // was carried out.
        Assert.Equal(0, backend.Scalar("SELECT COUNT(*) FROM title_data"));
    }

    [SkippableFact]
    public async Task Metrics_are_off_too()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "/metrics");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", TestBackend.AdminSecret);
        (await backend.Client.SendAsync(request)).AssertError(HttpStatusCode.Forbidden, ErrorCodes.NotAuthenticated);
    }

    [SkippableFact]
    public void A_short_secret_is_refused_at_start()
    {
        var options = new BackendOptions { DatabasePath = backend.DatabasePath, AdminSecret = "short" };
        // Assert.Throws takes exactly ArgumentException; a derived type such as
        // ArgumentNullException would fail the test.
        Assert.Throws<ArgumentException>(options.Validate);
    }
}
