using Orvanta.Backend.Tests.Support;

namespace Orvanta.Backend.Tests.OnPostgres;

/// <summary>The tests of <see cref="Orvanta.Backend.Tests.Operations.OperationTests"/> over PostgreSQL and Redis.</summary>
public sealed class OperationTestsOnPostgres : Orvanta.Backend.Tests.Operations.OperationTests, IClassFixture<PostgresBackend>
{
    public OperationTestsOnPostgres(PostgresBackend backend)
        : base(backend) => Skip.If(backend.SkipReason is not null, backend.SkipReason);
}
