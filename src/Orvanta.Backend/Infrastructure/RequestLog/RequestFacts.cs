namespace Orvanta.Backend.Infrastructure.RequestLog;

/// <summary>What the request log learns while a request runs: whose it was and which wire error it ended in.</summary>
internal sealed class RequestFacts
{
    public string? PlayFabId { get; set; }

    public int? ErrorCode { get; set; }

    /// <summary>The facts of this request, made on first use (code that runs outside the log middleware gets a throwaway).</summary>
    public static RequestFacts Of(HttpContext context)
    {
        var facts = context.Features.Get<RequestFacts>();
        if (facts is null)
        {
            facts = new RequestFacts();
            context.Features.Set(facts);
        }
        return facts;
    }
}
