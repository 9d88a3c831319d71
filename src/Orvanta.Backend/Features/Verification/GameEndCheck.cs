using Orvanta.Backend.Auth;
using Orvanta.Backend.Infrastructure;

namespace Orvanta.Backend.Features.Verification;

/// <summary>
/// Checks the replay of a "GameEnd" before the run is recorded: a run that does not verify is
/// refused with the reason, nothing of it is stored, and the operator's log names the player.
/// </summary>
internal sealed class GameEndCheck(RunVerifier verifier, ILogger<GameEndCheck> logger)
{
    public const string RefusedPrefix = "The run was not verified: ";

    public async Task<RunCheckResult> VerifyAsync(byte[] replay, int? reportedDistance, CurrentPlayer player, CancellationToken cancellationToken)
    {
        var result = await verifier.CheckAsync(replay, cancellationToken);
        if (result.Verdict == RunCheckVerdict.Verified && reportedDistance is { } reported && reported != result.Reported)
        {
            result = result with
            {
                Verdict = RunCheckVerdict.DistanceMismatch,
                Message = $"the run's report says {reported} m, its replay {result.Reported} m.",
            };
        }
        if (result.Verdict == RunCheckVerdict.Verified)
            return result;
        logger.LogWarning("Run of player {PlayFabId} refused ({Verdict}): reported {Reported} m, flown {Flown} m: {Reason}",
            player.PlayFabId, result.Verdict, result.Reported, result.Flown, result.Message);
        throw ApiException.InvalidParams(GameEndReplay.Field, RefusedPrefix + result.Message);
    }
}
