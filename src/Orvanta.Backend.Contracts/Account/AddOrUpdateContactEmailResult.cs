/*
 * Carries no data, so success itself is the whole answer.
 */
namespace Orvanta.Backend.Contracts.Account;

public sealed record AddOrUpdateContactEmailResult;
