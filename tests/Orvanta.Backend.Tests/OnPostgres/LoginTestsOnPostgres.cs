using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Login.LoginTests"/> over PostgreSQL and Redis.</summary>
public sealed class LoginTestsOnPostgres : Orvanta.Backend.Tests.Login.LoginTests, IClassFixture<PostgresBackend>
{
    public LoginTestsOnPostgres(PostgresBackend backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);
}
