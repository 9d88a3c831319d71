namespace Orvanta.Platform.SignIn;

/// <summary>The desktop has no platform sign-in: every request is answered no.</summary>
public sealed class UnavailableSocialSignIn : ISocialSignIn
{
    public bool IsAvailable => false;

    public void Authenticate(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done(false);
    }
}
