/*
 * Reruns the inherited operation tests with a PostgresBackend passed to the base constructor,
 * which xUnit calls for each test, so a SkipReason on the fixture skips them one by one.
 */
using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Operations.HostedSdkOperationTests"/> over PostgreSQL and Redis.</summary>
public sealed class HostedSdkOperationTestsOnPostgres : Orvanta.Backend.Tests.Operations.HostedSdkOperationTests, IClassFixture<PostgresBackend>
{
    public HostedSdkOperationTestsOnPostgres(PostgresBackend backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);
}
