/*
 * Runs the inherited tests with a nested fixture that switches OnPostgres on, and skips a test
 * when the fixture gives a SkipReason.
 */
namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.HostedSdk.HostedSdkTests"/> over PostgreSQL and Redis.</summary>
public sealed class HostedSdkTestsOnPostgres : Orvanta.Backend.Tests.HostedSdk.HostedSdkTests, IClassFixture<HostedSdkTestsOnPostgres.Fixture>
{
    public HostedSdkTestsOnPostgres(Fixture backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);

    /// <summary>
    /// Deriving from the base class's Fixture keeps its setup.
    /// </summary>
    public new sealed class Fixture : Orvanta.Backend.Tests.HostedSdk.HostedSdkTests.Fixture
    {
        public override bool OnPostgres => true;
    }
}
