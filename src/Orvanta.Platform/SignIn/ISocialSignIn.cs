namespace Orvanta.Platform.SignIn;

/// <summary>The platform's own sign-in of the local user (a store or console account).</summary>
public interface ISocialSignIn
{
    /// <summary>False where the platform has no such sign-in.</summary>
    bool IsAvailable { get; }

    /// <summary>Asks the platform to sign the local user in; <paramref name="done"/> hears whether it did.</summary>
    void Authenticate(Action<bool> done);
}
