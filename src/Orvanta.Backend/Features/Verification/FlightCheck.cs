namespace Orvanta.Backend.Features.Verification;

/// <summary>The run-verification library's check, as a worker calls it across contexts: plain runtime types only.</summary>
internal delegate (int Verdict, int Reported, int Flown, string? Daily, string Message) FlightCheck(byte[] replay, int maxFrames, double maxSeconds);
