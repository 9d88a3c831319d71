/*
 * Repeats the inherited tests on a fixture that takes over the base fixture's setup and answers
 * true for OnPostgres; the constructor skips the test when a SkipReason is set.
 */
namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Statistics.StatisticBoundsTests"/> over PostgreSQL and Redis.</summary>
public sealed class StatisticBoundsTestsOnPostgres : Orvanta.Backend.Tests.Statistics.StatisticBoundsTests, IClassFixture<StatisticBoundsTestsOnPostgres.Fixture>
{
    public StatisticBoundsTestsOnPostgres(Fixture backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);

    public new sealed class Fixture : Orvanta.Backend.Tests.Statistics.StatisticBoundsTests.Fixture
    {
        public override bool OnPostgres => true;
    }
}
