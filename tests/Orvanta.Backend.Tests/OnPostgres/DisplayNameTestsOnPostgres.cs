using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Account.DisplayNameTests"/> over PostgreSQL and Redis.</summary>
public sealed class DisplayNameTestsOnPostgres : Orvanta.Backend.Tests.Account.DisplayNameTests, IClassFixture<PostgresBackend>
{
    public DisplayNameTestsOnPostgres(PostgresBackend backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);
}
