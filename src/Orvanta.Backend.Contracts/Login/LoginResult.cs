namespace Orvanta.Backend.Contracts.Login;

/// <summary>The answer of every login operation.</summary>
public sealed record LoginResult
{
    public string PlayFabId { get; init; } = "";

    /// <summary>Goes into the <c>X-Authorization</c> header of every later call.</summary>
    public string SessionTicket { get; init; } = "";

    public bool NewlyCreated { get; init; }
    public DateTime? LastLoginTime { get; init; }
    public GetPlayerCombinedInfoResultPayload? InfoResultPayload { get; init; }
}
