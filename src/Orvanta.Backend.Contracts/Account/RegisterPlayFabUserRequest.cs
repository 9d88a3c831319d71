namespace Orvanta.Backend.Contracts.Account;

/// <summary>Creates a new account with user name, e-mail and password, and logs it in.</summary>
public sealed record RegisterPlayFabUserRequest
{
    public string? TitleId { get; init; }
    public string? Username { get; init; }
    public string? Email { get; init; }
    public string? Password { get; init; }

    /// <summary>Optional display name, under the same rules as <c>UpdateUserTitleDisplayName</c>.</summary>
    public string? DisplayName { get; init; }

    /// <summary>Both user name and e-mail are always required here, so false and true behave alike.</summary>
    public bool? RequireBothUsernameAndEmail { get; init; }
}
