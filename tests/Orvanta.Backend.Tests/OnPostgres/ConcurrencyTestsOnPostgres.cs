using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Statistics.ConcurrencyTests"/> over PostgreSQL and Redis.</summary>
public sealed class ConcurrencyTestsOnPostgres : Orvanta.Backend.Tests.Statistics.ConcurrencyTests, IClassFixture<PostgresBackend>
{
    public ConcurrencyTestsOnPostgres(PostgresBackend backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);
}
