namespace Orvanta.Backend.Contracts.CloudScript;

public sealed record ExecuteCloudScriptResult
{
    public string FunctionName { get; init; } = "";
    public int Revision { get; init; }
    public object? FunctionResult { get; init; }

    /// <summary>Set when the function itself failed; the call as such still succeeded.</summary>
    public ScriptExecutionError? Error { get; init; }

    /// <summary>Backend calls the function made; the title's functions make none.</summary>
    public int APIRequestsIssued { get; init; }

    public int HttpRequestsIssued { get; init; }

    /// <summary>Wall time of the function.</summary>
    public double ExecutionTimeSeconds { get; init; }

    public double ProcessorTimeSeconds { get; init; }

    public long MemoryConsumedBytes { get; init; }
}
