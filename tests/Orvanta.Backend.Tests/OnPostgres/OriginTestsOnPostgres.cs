/*
 * Repeats the inherited tests on a fixture derived from the base one with OnPostgres switched on;
 * the constructor skips the test if the fixture reports a SkipReason.
 */
namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Operations.OriginTests"/> over PostgreSQL and Redis.</summary>
public sealed class OriginTestsOnPostgres : Orvanta.Backend.Tests.Operations.OriginTests, IClassFixture<OriginTestsOnPostgres.Fixture>
{
    public OriginTestsOnPostgres(Fixture backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);

    public new sealed class Fixture : Orvanta.Backend.Tests.Operations.OriginTests.Fixture
    {
        public override bool OnPostgres => true;
    }
}
