namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Operations.BadRequestTests"/> over PostgreSQL and Redis.</summary>
public sealed class BadRequestTestsOnPostgres : Orvanta.Backend.Tests.Operations.BadRequestTests, IClassFixture<BadRequestTestsOnPostgres.Fixture>
{
    public BadRequestTestsOnPostgres(Fixture backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);

    public new sealed class Fixture : Orvanta.Backend.Tests.Operations.BadRequestTests.Fixture
    {
        public override bool OnPostgres => true;
    }
}
