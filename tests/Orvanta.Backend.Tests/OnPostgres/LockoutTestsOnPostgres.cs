/*
 * Repeats the inherited tests on a fixture that keeps the base fixture's setup but turns
 * OnPostgres on; a SkipReason skips each test as it is constructed.
 */
namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Login.LockoutTests"/> over PostgreSQL and Redis.</summary>
public sealed class LockoutTestsOnPostgres : Orvanta.Backend.Tests.Login.LockoutTests, IClassFixture<LockoutTestsOnPostgres.Fixture>
{
    public LockoutTestsOnPostgres(Fixture backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);

    public new sealed class Fixture : Orvanta.Backend.Tests.Login.LockoutTests.Fixture
    {
        public override bool OnPostgres => true;
    }
}
