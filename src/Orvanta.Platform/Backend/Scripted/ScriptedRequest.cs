using System.Text.Json;
using Orvanta.Backend.Contracts.Wire;

namespace Orvanta.Platform.Backend.Scripted;

/// <summary>One request as the scripted transport received it.</summary>
public sealed record ScriptedRequest(string Operation, string Body, string? SessionTicket, int Frame)
{
    /// <summary>The body read back as its request record.</summary>
    public T Read<T>() where T : class =>
        JsonSerializer.Deserialize<T>(Body, WireJson.Options)
        ?? throw new InvalidOperationException($"The {Operation} request body is empty.");
}
