/*
 * Repeats the inherited tests on a fixture derived from the base one, so that its setup carries
 * over and OnPostgres alone differs; a SkipReason skips the test in its constructor.
 */
namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Account.RegistrationLimitTests"/> over PostgreSQL and Redis.</summary>
public sealed class RegistrationLimitTestsOnPostgres : Orvanta.Backend.Tests.Account.RegistrationLimitTests, IClassFixture<RegistrationLimitTestsOnPostgres.Fixture>
{
    public RegistrationLimitTestsOnPostgres(Fixture backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);

    public new sealed class Fixture : Orvanta.Backend.Tests.Account.RegistrationLimitTests.Fixture
    {
        public override bool OnPostgres => true;
    }
}
