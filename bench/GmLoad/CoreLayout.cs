using System.Globalization;
using Npgsql;

namespace ConvoyRush.Bench.GmLoad;

/// <summary>
/// Which cores do what, so that three server instances really add CPU: the load test's own clients
/// (and wrk) on four, PostgreSQL on four, and two for each of three instances.
/// </summary>
internal static class CoreLayout
{
    public const int CoresNeeded = 14;

    public const string Clients = "0-3";

    public const string Postgres = "4-7";

    public static readonly string[] Instances = ["8-9", "10-11", "12-13"];

    private static int? _postmaster;

    public static string Description => $"clients on cores {Clients}, PostgreSQL on {Postgres}, server instances on {string.Join(", ", Instances)}";

    /// <summary>Pins this process (the clients) to their cores.</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public static void PinClients()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        self.ProcessorAffinity = 0b1111;
    }

    /// <summary>
    /// Pins the PostgreSQL server that <paramref name="connectionString"/> reaches (it runs on this
    /// machine): the postmaster and every process it has started, so new backends inherit the cores.
    /// </summary>
    public static async Task<string?> PinPostgresAsync(string connectionString)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("SELECT pg_backend_pid()", connection);
        var backend = Convert.ToInt32(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
        _postmaster = ParentOf(backend);
        if (_postmaster is null)
            return "PostgreSQL's processes cannot be found (it does not run on this machine?)";
        foreach (var pid in PostgresProcesses())
        {
            var (exitCode, output) = await ServerProcess.RunAsync("taskset", ["-a", "-p", "-c", Postgres, pid.ToString(CultureInfo.InvariantCulture)]);
            if (exitCode != 0 && pid == _postmaster)
                return "taskset could not pin PostgreSQL: " + output.Trim();
        }
        return null;
    }

    /// <summary>The pinned PostgreSQL server's processes as they are now: the postmaster and its children.</summary>
    public static int[] PostgresProcesses() => _postmaster is not { } postmaster ? [] :
    [
        postmaster,
        .. Directory.EnumerateDirectories("/proc")
            .Select(folder => int.TryParse(Path.GetFileName(folder), CultureInfo.InvariantCulture, out var pid) ? pid : 0)
            .Where(pid => pid > 0 && ParentOf(pid) == postmaster),
    ];

    private static int? ParentOf(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(text => text.StartsWith("PPid:", StringComparison.Ordinal));
            return line is null ? null : int.Parse(line["PPid:".Length..].Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            return null;
        }
    }
}
