/*
 * Has no fields, so it serializes as an empty JSON object.
 */
namespace Orvanta.Backend.Contracts.Admin;

public sealed record SetTitleDataResult;
