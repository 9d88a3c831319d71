namespace Orvanta.Backend.Tests.Support;

/// <summary>The plain test backend over a fresh PostgreSQL database, with ranks and counters in Redis.</summary>
public sealed class PostgresBackend : TestBackend
{
    public override bool OnPostgres => true;
}
