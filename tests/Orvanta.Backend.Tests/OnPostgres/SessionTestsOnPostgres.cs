/*
 * Repeats the inherited tests on a fixture that differs from the base one in its OnPostgres value;
 * a SkipReason on it skips each test during construction.
 */
namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Login.SessionTests"/> over PostgreSQL and Redis.</summary>
public sealed class SessionTestsOnPostgres : Orvanta.Backend.Tests.Login.SessionTests, IClassFixture<SessionTestsOnPostgres.Fixture>
{
    public SessionTestsOnPostgres(Fixture backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);

    public new sealed class Fixture : Orvanta.Backend.Tests.Login.SessionTests.Fixture
    {
        public override bool OnPostgres => true;
    }
}
