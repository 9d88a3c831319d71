namespace Orvanta.Backend.Features.Verification;

/// <summary>The run-verification library's verdicts, by the numbers it answers with.</summary>
internal enum RunCheckVerdict
{
    Verified = 0,
    Malformed = 1,
    OtherVersion = 2,
    TooLong = 3,
    DistanceMismatch = 4,
    NotTheDailyCave = 5,
}
