using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Account.RegistrationTests"/> over PostgreSQL and Redis.</summary>
public sealed class RegistrationTestsOnPostgres : Orvanta.Backend.Tests.Account.RegistrationTests, IClassFixture<PostgresBackend>
{
    public RegistrationTestsOnPostgres(PostgresBackend backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);
}
