namespace Orvanta.Game.Online;

/// <summary>How the player logs in; stored as its number.</summary>
public enum Authtypes
{
    None = 0,
    Silent = 1,
    UsernameAndPassword = 2,
    EmailAndPassword = 3,
    RegisterPlayFabAccount = 4,
    Steam = 5,
    Facebook = 6,
    Google = 7,
}
