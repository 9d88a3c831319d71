namespace Orvanta.Game.Online;

/// <summary>What the comparison of the local best distance with the backend's one decided.</summary>
public enum HighScoreSync
{
    /// <summary>Nothing to reconcile (the same value, or no local best yet); the board load goes on.</summary>
    Agreed,

    /// <summary>The backend's value was higher and is now the local best; the own entry is to be read again.</summary>
    TookCloudValue,

    /// <summary>The local value was higher and is being uploaded; the board load ends here.</summary>
    UploadingLocalValue,
}
