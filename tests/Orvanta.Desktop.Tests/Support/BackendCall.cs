using System.Text.Json;
using Orvanta.Backend.Contracts.Wire;
using Orvanta.Platform.Backend.Http;

namespace Orvanta.Desktop.Tests.Support;

/// <summary>One operation sent straight to a running backend, as a test sets up or reads what a game run left there.</summary>
public static class BackendCall
{
    /// <summary>The answer's data; anything but a 200 fails the test with the operation and the answer.</summary>
    public static async Task<T> Send<T>(HttpBackendTransport transport, string operation, object request, string? ticket)
    {
        var answer = await transport.SendAsync(operation, JsonSerializer.Serialize(request, request.GetType(), WireJson.Options), ticket, CancellationToken.None);
        Assert.True(answer.HttpCode == 200, $"{operation}: {answer.HttpCode} {answer.FailureMessage} {answer.Body}");
        return JsonSerializer.Deserialize<ApiResponse<T>>(answer.Body, WireJson.Options)!.Data!;
    }
}
