namespace Orvanta.Backend.Features.Verification;

/// <summary>What flying a reported run again gave (see the run-verification library's verdicts).</summary>
internal sealed record RunCheckResult(RunCheckVerdict Verdict, int Reported, int Flown, string? Daily, string Message);
