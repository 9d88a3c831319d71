namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Admin.AdminOffTests"/> over PostgreSQL and Redis.</summary>
public sealed class AdminOffTestsOnPostgres : Orvanta.Backend.Tests.Admin.AdminOffTests, IClassFixture<AdminOffTestsOnPostgres.Fixture>
{
    public AdminOffTestsOnPostgres(Fixture backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);

    public new sealed class Fixture : Orvanta.Backend.Tests.Admin.AdminOffTests.Fixture
    {
        public override bool OnPostgres => true;
    }
}
