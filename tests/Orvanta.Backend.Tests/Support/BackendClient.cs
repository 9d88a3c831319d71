/*
 * Gives tests a thin HTTP client for the backend's operations. CallOkAsync builds on CallAsync,
 * which adds the route prefix and goes through PostAsync; that builds the request and hands it to
 * SendAsync, which turns the response into a Reply. CallAsync returns refusals as a Reply for the
 * test to inspect, while CallOkAsync fails the test on anything but 200. The login helpers sit on
 * top and supply the session tickets that other calls pass along.
 */
using System.Text;
using System.Text.Json;
using Orvanta.Backend.Contracts.Login;
using Orvanta.Backend.Contracts.Wire;

namespace Orvanta.Backend.Tests.Support;

/// <summary>Posts operations to a running backend over loopback HTTP.</summary>
public sealed class BackendClient(HttpClient http)
{
    public const string TitleId = "ORVANTA";

    public HttpClient Http { get; } = http;

    /// <summary>Posts <paramref name="body"/>: bytes and strings go as they stand, anything else as wire JSON.</summary>
    public async Task<Reply> PostAsync(string path, object? body, string? ticket = null, IReadOnlyDictionary<string, string>? headers = null)
    {
        // The body is declared as object, so the serializer goes by its runtime type. A null body
        // is posted as the JSON literal null, not as an empty body.
        var bytes = body as byte[] ?? Encoding.UTF8.GetBytes(body as string ?? JsonSerializer.Serialize(body, WireJson.Options));
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new ByteArrayContent(bytes) };
        // Set for raw bytes and strings too, so malformed JSON still reaches the server declared
        // as JSON. A test that needs another content type builds its own request and calls
        // SendAsync.
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        // Without a ticket the header is left out altogether, not sent empty.
        if (ticket is not null)
            request.Headers.TryAddWithoutValidation(ClientOperations.AuthorizationHeader, ticket);
        foreach (var (name, value) in headers ?? new Dictionary<string, string>())
            request.Headers.TryAddWithoutValidation(name, value);
        return await SendAsync(request);
    }

    public Task<Reply> CallAsync(string operation, object? body, string? ticket = null) =>
        PostAsync(ClientOperations.RoutePrefix + operation, body, ticket);

    /// <summary>
    /// DataAs checks the status before it reads the data, so a refusal fails the test with the
    /// whole answer in the message.
    /// </summary>
    public async Task<T> CallOkAsync<T>(string operation, object? body, string? ticket = null) =>
        (await CallAsync(operation, body, ticket)).DataAs<T>();

    /// <summary>
    /// Also the entry for requests a test builds itself; the caller keeps ownership of the request
    /// and disposes it.
    /// </summary>
    public async Task<Reply> SendAsync(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        // Checked before parsing, so an HTML or plain text answer fails with its status and text
        // rather than with a parse error.
        Assert.True(response.Content.Headers.ContentType?.MediaType == "application/json",
            $"answer is not JSON: {(int)response.StatusCode} {Encoding.UTF8.GetString(bytes)}");
        using var document = JsonDocument.Parse(bytes);
        // Clone detaches the element from the document, which is disposed on return; without it,
        // reading the Reply's body would throw.
        return new Reply(response.StatusCode, response.Headers, document.RootElement.Clone());
    }

    /// <summary>
    /// CreateAccount is set, so an unknown device id gets a new player and a known one logs in
    /// again. Unless profileAndTitleData is true, no extra player information is requested.
    /// </summary>
    public Task<LoginResult> LoginDeviceAsync(string deviceId, string? locale = null, bool profileAndTitleData = false) =>
        CallOkAsync<LoginResult>(ClientOperations.LoginWithAndroidDeviceID, new LoginWithAndroidDeviceIDRequest
        {
            TitleId = TitleId,
            AndroidDeviceId = deviceId,
            AndroidDevice = "Desktop",
            OS = "Linux",
            CreateAccount = true,
            Locale = locale,
            InfoRequestParameters = profileAndTitleData ? InfoRequest : null,
        });

    /// <summary>A new player with a device of its own; returns its session ticket.</summary>
    public async Task<string> NewPlayerAsync(string? locale = null) =>
        (await LoginDeviceAsync("device-" + Guid.NewGuid().ToString("N"), locale)).SessionTicket;

    /// <summary>What the game asks every login to carry: the display name and the "Config" title data.</summary>
    public static GetPlayerCombinedInfoRequestParams InfoRequest { get; } = new()
    {
        GetPlayerProfile = true,
        ProfileConstraints = new() { ShowDisplayName = true },
        GetTitleData = true,
        TitleDataKeys = ["Config"],
    };
}
