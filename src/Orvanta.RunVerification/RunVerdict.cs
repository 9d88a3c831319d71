namespace Orvanta.RunVerification;

/// <summary>How the check of a reported run ended; the numbers cross into the backend as they stand.</summary>
public enum RunVerdict
{
    /// <summary>Played again, the run reached the distance it reports.</summary>
    Verified = 0,

    /// <summary>Not a replay this game can play (the message says why).</summary>
    Malformed = 1,

    /// <summary>Recorded by another game version, which flies differently.</summary>
    OtherVersion = 2,

    /// <summary>Longer than any run is checked: more frames or more game time than the ceiling.</summary>
    TooLong = 3,

    /// <summary>Played again, the run ends at another distance than it reports.</summary>
    DistanceMismatch = 4,

    /// <summary>Claims a day's daily cave but was flown from another seed.</summary>
    NotTheDailyCave = 5,
}
