namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Admin.AdminTests"/> over PostgreSQL and Redis.</summary>
public sealed class AdminTestsOnPostgres : Orvanta.Backend.Tests.Admin.AdminTests, IClassFixture<AdminTestsOnPostgres.Fixture>
{
    public AdminTestsOnPostgres(Fixture backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);

    public new sealed class Fixture : Orvanta.Backend.Tests.Admin.AdminTests.Fixture
    {
        public override bool OnPostgres => true;
    }
}
