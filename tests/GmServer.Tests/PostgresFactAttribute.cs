namespace ConvoyRush.GmServer.Tests;

/// <summary>
/// A test that needs a PostgreSQL server: it runs when <see cref="Variable"/> holds a connection
/// string (.ci/run starts a temporary cluster and sets it) and is skipped with the reason otherwise.
/// </summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public const string Variable = "GMSERVER_TEST_POSTGRES";

    public PostgresFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"No PostgreSQL server: set {Variable} to a connection string of a database the tests may create databases from.";
    }
}
