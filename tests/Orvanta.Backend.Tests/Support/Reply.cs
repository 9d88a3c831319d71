/*
 * Holds one parsed answer and the checks tests make on it. A success carries its result under
 * data, which DataAs reads; a failure carries error fields and no data, which AssertError
 * verifies.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Orvanta.Backend.Contracts.Wire;

namespace Orvanta.Backend.Tests.Support;

/// <summary>One answer of the backend: status, headers and the parsed envelope.</summary>
public sealed record Reply(HttpStatusCode Status, HttpResponseHeaders Headers, JsonElement Body)
{
    /// <summary>
    /// Throws if the answer has no data, as with a failure; the error properties below likewise
    /// throw when their field is missing.
    /// </summary>
    public JsonElement Data => Body.GetProperty("data");

    public int ErrorCode => Body.GetProperty("errorCode").GetInt32();

    public string Error => Body.GetProperty("error").GetString()!;

    public string ErrorMessage => Body.GetProperty("errorMessage").GetString()!;

    public T DataAs<T>()
    {
        Assert.True(Status == HttpStatusCode.OK, $"expected 200, got {(int)Status}: {Body}");
        return Data.Deserialize<T>(WireJson.Options)!;
    }

    /// <summary>Asserts the failure envelope with these numbers, consistent with the HTTP status.</summary>
    public Reply AssertError(HttpStatusCode status, int errorCode)
    {
        // TryGetProperty lets an answer without an errorCode, such as an unexpected success, fail
        // with the readable message instead of an exception.
        Assert.True(Status == status && Body.TryGetProperty("errorCode", out var code) && code.GetInt32() == errorCode,
            $"expected {(int)status}/{errorCode}, got {(int)Status}: {Body}");
        // The envelope repeats the HTTP status in code, and its error name must be the one that
        // belongs to errorCode.
        Assert.Equal((int)status, Body.GetProperty("code").GetInt32());
        Assert.Equal(ErrorCodes.NameOf(errorCode), Error);
        Assert.False(string.IsNullOrWhiteSpace(Body.GetProperty("status").GetString()));
        Assert.False(string.IsNullOrWhiteSpace(ErrorMessage));
        Assert.False(Body.TryGetProperty("data", out _));
        // Returned so a test can go on to check the message or headers.
        return this;
    }
}
