using Orvanta.Backend.Tests.Verification;

namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="RunVerificationTests"/> over PostgreSQL and Redis.</summary>
public sealed class RunVerificationTestsOnPostgres : RunVerificationTests, IClassFixture<RunVerificationTests.OnPostgresFixture>
{
    public RunVerificationTestsOnPostgres(OnPostgresFixture backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);
}
