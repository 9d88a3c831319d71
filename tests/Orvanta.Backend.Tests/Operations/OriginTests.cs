/*
 * Checks two refusals on the login operation: a body not declared as JSON gets 415, a host name
 * the server does not serve gets 421, and neither may change the database. The refusal tests take
 * a DatabaseSnapshot, send the login through Send and compare a second snapshot with the first.
 * The body is the same in all cases, so only the content type and the Host header can decide the
 * outcome. The accepting test shows that this same body does log in.
 */
using System.Net;
using System.Text;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Backend.Hosting;
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.Operations;

/// <summary>Only JSON bodies, and only under host names the server serves: what keeps web pages in a browser out.</summary>
public class OriginTests(OriginTests.Fixture backend) : IClassFixture<OriginTests.Fixture>
{
    private const string Login = """{"TitleId":"ORVANTA","AndroidDeviceId":"origin-device","CreateAccount":true}""";

    public class Fixture : TestBackend
    {
        /// <summary>
        /// Served in addition to the loopback names. The accepting test writes it as
        /// GAME.orvanta.test, so host matching has to ignore case.
        /// </summary>
        protected override void Configure(BackendOptions options) => options.HostNames.Add("game.orvanta.test");
    }

    [SkippableTheory]
    [InlineData(null)]
    [InlineData("text/plain")]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData("multipart/form-data; boundary=x")]
    [InlineData("application/json; charset=iso-8859-1")]
    [InlineData("application/jsonp")]
    public async Task A_body_that_is_not_declared_JSON_is_refused_with_415_and_changes_nothing(string? contentType)
    {
        var before = DatabaseSnapshot.Take(backend);
        var reply = await Send(ClientOperations.LoginWithAndroidDeviceID, contentType, null);
        reply.AssertError(HttpStatusCode.UnsupportedMediaType, ErrorCodes.InvalidParams);
        Assert.Equal(before, DatabaseSnapshot.Take(backend));
    }

    [SkippableTheory]
    [InlineData("evil.example")]
    [InlineData("127.0.0.1.evil.example")]
    [InlineData("localhost.evil.example")]
    public async Task A_host_the_server_does_not_serve_is_refused_with_421_and_changes_nothing(string host)
    {
        var before = DatabaseSnapshot.Take(backend);
        var reply = await Send(ClientOperations.LoginWithAndroidDeviceID, "application/json", host);
        reply.AssertError(HttpStatusCode.MisdirectedRequest, ErrorCodes.InvalidParams);
        Assert.Equal(before, DatabaseSnapshot.Take(backend));
        // The host rule holds for a plain GET outside the operations too. Here the Host header
        // goes without a port.
        using var health = new HttpRequestMessage(HttpMethod.Get, "/health");
        health.Headers.Host = host;
        (await backend.Client.SendAsync(health)).AssertError(HttpStatusCode.MisdirectedRequest, ErrorCodes.InvalidParams);
    }

    [SkippableTheory]
    [InlineData("application/json", null)]
    [InlineData("application/json; charset=utf-8", "localhost")]
    [InlineData("Application/JSON", "127.0.0.1")]
    [InlineData("application/json", "[::1]")]
    [InlineData("application/json", "GAME.orvanta.test")]
    public async Task JSON_under_a_served_host_is_accepted(string contentType, string? host) =>
        Assert.Equal(HttpStatusCode.OK, (await Send(ClientOperations.LoginWithAndroidDeviceID, contentType, host)).Status);

    private async Task<Reply> Send(string operation, string? contentType, string? host)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, ClientOperations.RoutePrefix + operation)
        {
            Content = new ByteArrayContent(Encoding.UTF8.GetBytes(Login)),
        };
        // Added without validation so the value goes out as written. Null sends no Content-Type at
        // all, because ByteArrayContent sets none itself.
        if (contentType is not null)
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        // Overrides only the header: the connection still goes to the client's base address. Null
        // leaves the Host that HttpClient derives from the URL.
        if (host is not null)
            request.Headers.Host = host + ":" + backend.BaseAddress.Port;
        return await backend.Client.SendAsync(request);
    }
}
