namespace Orvanta.Backend.Contracts.Admin;

/// <summary>Admin operation names; each is served at <c>POST /Admin/{name}</c> with the secret in <see cref="SecretHeader"/>.</summary>
public static class AdminOperations
{
    public const string RoutePrefix = "/Admin/";

    public const string SetTitleData = nameof(SetTitleData);
    public const string GetTitleData = nameof(GetTitleData);
    public const string SendPushMessage = nameof(SendPushMessage);

    public const string SecretHeader = "X-SecretKey";
}
