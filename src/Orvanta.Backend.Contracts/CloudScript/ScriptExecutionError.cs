/*
 * Describes why a cloud function failed; a null Message is omitted from the JSON.
 */
namespace Orvanta.Backend.Contracts.CloudScript;

public sealed record ScriptExecutionError
{
    public string Error { get; init; } = "";
    public string? Message { get; init; }
}
