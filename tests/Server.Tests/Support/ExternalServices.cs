using Npgsql;

namespace Glintwhistle.Server.Tests.Support;

/// <summary>
/// PostgreSQL and Redis for the tests that need them. `.ci/run` starts throwaway instances and
/// passes them in GW_TEST_POSTGRES (a connection string) and GW_TEST_REDIS (host:port); without
/// them those tests are skipped, except when GW_REQUIRE_SERVICES=1 (CI), where they fail instead.
/// </summary>
public static class ExternalServices
{
    public static string? Postgres => Environment.GetEnvironmentVariable("GW_TEST_POSTGRES");
    public static string? Redis => Environment.GetEnvironmentVariable("GW_TEST_REDIS");
    static bool Required => Environment.GetEnvironmentVariable("GW_REQUIRE_SERVICES") == "1";

    public static string RequirePostgres() => Require(Postgres, "PostgreSQL", "GW_TEST_POSTGRES");
    public static string RequireRedis() => Require(Redis, "Redis", "GW_TEST_REDIS");

    static string Require(string? value, string what, string variable)
    {
        if (!string.IsNullOrEmpty(value)) return value;
        if (Required) throw new InvalidOperationException($"{what} is required here but {variable} is not set; .ci/run starts it");
        Skip.If(true, $"{what} is not available: {variable} is not set (bash .ci/run starts a throwaway instance)");
        return "";
    }

    /// <summary>A fresh, empty database on the test server; returns its connection string.</summary>
    public static string NewPostgresDatabase()
    {
        var admin = RequirePostgres();
        var name = "gw_" + Guid.NewGuid().ToString("N")[..16];
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", c);
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
    }

    public static string NewRedisPrefix() => "gwtest:" + Guid.NewGuid().ToString("N")[..12] + ":";
}
