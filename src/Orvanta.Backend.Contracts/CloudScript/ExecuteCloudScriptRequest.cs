namespace Orvanta.Backend.Contracts.CloudScript;

/// <summary>Runs a cloud function; <see cref="FunctionParameter"/> is a JSON object of plain values.</summary>
public sealed record ExecuteCloudScriptRequest
{
    public string? FunctionName { get; init; }
    public object? FunctionParameter { get; init; }

    /// <summary>"Live", "Latest" or "Specific"; the backend serves one revision, so all three run it.</summary>
    public string? RevisionSelection { get; init; }

    public bool? GeneratePlayStreamEvent { get; init; }
}
