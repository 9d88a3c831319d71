namespace Orvanta.Backend.Contracts.CloudScript;

public sealed record ExecuteCloudScriptResult
{
    public string FunctionName { get; init; } = "";
    public int Revision { get; init; }
    public object? FunctionResult { get; init; }

    /// <summary>Set when the function itself failed; the call as such still succeeded.</summary>
    public ScriptExecutionError? Error { get; init; }
}
