using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Leaderboards.LeaderboardTests"/> over PostgreSQL and Redis.</summary>
public sealed class LeaderboardTestsOnPostgres : Orvanta.Backend.Tests.Leaderboards.LeaderboardTests, IClassFixture<PostgresBackend>
{
    public LeaderboardTestsOnPostgres(PostgresBackend backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);
}
