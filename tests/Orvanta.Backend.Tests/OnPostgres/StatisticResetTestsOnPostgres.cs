/*
 * Reruns the inherited tests with a PostgresBackend handed to the base constructor, and skips each
 * test at construction if that fixture has a SkipReason.
 */
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Statistics.StatisticResetTests"/> over PostgreSQL and Redis.</summary>
public sealed class StatisticResetTestsOnPostgres : Orvanta.Backend.Tests.Statistics.StatisticResetTests, IClassFixture<PostgresBackend>
{
    public StatisticResetTestsOnPostgres(PostgresBackend backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);
}
