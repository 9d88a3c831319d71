namespace Orvanta.Backend.Contracts.CloudScript;

/// <summary>The cloud functions the backend runs; any other name is refused.</summary>
public static class CloudFunctionNames
{
    /// <summary>Records the start of a run; answers <c>{"RunId": n}</c>.</summary>
    public const string GameBegin = "GameBegin";

    /// <summary>Records the end of a run with its results; answers <c>{"RunId": n}</c>.</summary>
    public const string GameEnd = "GameEnd";
}
