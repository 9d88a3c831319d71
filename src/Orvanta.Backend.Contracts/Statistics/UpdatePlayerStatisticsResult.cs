/*
 * Has no fields, so the resulting values are not echoed to the caller.
 */
namespace Orvanta.Backend.Contracts.Statistics;

public sealed record UpdatePlayerStatisticsResult;
