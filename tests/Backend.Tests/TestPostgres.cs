using System.Diagnostics;
using Npgsql;

namespace Backend.Tests;

/// <summary>
/// A PostgreSQL cluster of the test run's own: made with initdb in a temporary folder on first use, started with
/// pg_ctl on a free port, reached through a unix socket in that folder only, and stopped and removed when the
/// run ends. Each test gets a database of its own. initdb refuses to run as root, so under root the cluster is the
/// postgres user's. Without the PostgreSQL programs the tests that need them are skipped, saying so.
/// </summary>
public static class TestPostgres
{
    private const string User = "vantro";
    private static readonly Lazy<Cluster?> Started = new(Start);

    /// <summary>Why the PostgreSQL tests cannot run here; null when they can.</summary>
    public static string? Missing => Bin is null
        ? "PostgreSQL's programs (initdb, pg_ctl) are not installed here; .ci/run installs Debian's postgresql package."
        : null;

    /// <summary>Creates an empty database and answers its connection string.</summary>
    public static string CreateDatabase()
    {
        var cluster = Started.Value ?? throw new InvalidOperationException(Missing);
        var name = "test_" + Guid.NewGuid().ToString("N");
        using (var admin = new NpgsqlConnection(cluster.ConnectionString("postgres")))
        {
            admin.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            cmd.ExecuteNonQuery();
        }
        return cluster.ConnectionString(name);
    }

    /// <summary>Removes a database made by <see cref="CreateDatabase"/>, with whatever connections it still has.</summary>
    public static void DropDatabase(string connectionString)
    {
        var cluster = Started.Value!;
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        using var admin = new NpgsqlConnection(cluster.ConnectionString("postgres"));
        admin.Open();
        using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", admin);
        cmd.ExecuteNonQuery();
    }

    private static readonly string? Bin = FindBin();

    private static string? FindBin()
    {
        var candidates = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Concat(Directory.Exists("/usr/lib/postgresql")
                ? Directory.GetDirectories("/usr/lib/postgresql").OrderDescending().Select(d => Path.Combine(d, "bin"))
                : []);
        return candidates.FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb")) && File.Exists(Path.Combine(d, "pg_ctl")));
    }

    private static bool IsRoot => Environment.UserName == "root";

    private static Cluster? Start()
    {
        if (Bin is null) return null;
        RemoveStopped();
        return StartCluster();
    }

    /// <summary>
    /// A cluster of the caller's own (for a test that stops and starts its server), with a database made in it;
    /// removed when the run ends, like the shared one.
    /// </summary>
    public static OwnCluster StartOwnCluster()
    {
        var cluster = StartCluster();
        using (var admin = new NpgsqlConnection(cluster.ConnectionString("postgres")))
        {
            admin.Open();
            using var cmd = new NpgsqlCommand("CREATE DATABASE own", admin);
            cmd.ExecuteNonQuery();
        }
        return new OwnCluster(cluster);
    }

    /// <summary>A cluster a test may kill and start again.</summary>
    public sealed class OwnCluster
    {
        private readonly Cluster _cluster;

        internal OwnCluster(Cluster cluster) => _cluster = cluster;

        public string ConnectionString => _cluster.ConnectionString("own");

        /// <summary>Stops the server at once, as a crash would (no shutdown checkpoint; it recovers at the next start).</summary>
        public void Kill() => Run(Path.Combine(Bin!, "pg_ctl"), "-D", _cluster.Data, "-m", "immediate", "-w", "stop");

        /// <summary>Starts the server again on its port.</summary>
        public void Restart() => _cluster.Start();
    }

    private static Cluster StartCluster()
    {
        var folder = IsRoot
            ? Run("mktemp", "-d", Path.Combine(Path.GetTempPath(), "vantro-postgres-XXXXXX")).Trim()
            : Directory.CreateTempSubdirectory("vantro-postgres-").FullName;
        var data = Path.Combine(folder, "data");
        var port = LoopbackPort.Free();
        Run(Path.Combine(Bin!, "initdb"), "-D", data, "-U", User, "--auth=trust", "--encoding=UTF8", "--locale=C.UTF-8");
        var cluster = new Cluster(folder, port);
        cluster.Start();
        // The test host may be ended soon after it starts exiting, so the stop and the removal run in a session of
        // their own that outlives it.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Detach("sh", "-c",
            "\"$1\" -D \"$2\" -m immediate -w stop >/dev/null 2>&1; rm -rf \"$3\"", "sh",
            Path.Combine(Bin!, "pg_ctl"), data, folder);
        return cluster;
    }

    /// <summary>
    /// Removes the clusters of earlier runs that were stopped but not removed (a test run may be ended before its
    /// clean-up finishes). A cluster still running, or one being made just now, is left alone.
    /// </summary>
    private static void RemoveStopped()
    {
        foreach (var folder in Directory.GetDirectories(Path.GetTempPath(), "vantro-postgres-*"))
        {
            if (File.Exists(Path.Combine(folder, "data", "postmaster.pid")) ||
                Directory.GetLastWriteTimeUtc(folder) > DateTime.UtcNow.AddMinutes(-10)) continue;
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Starts a program (as the postgres user under root) in a session of its own, without waiting for it.</summary>
    private static void Detach(string program, params string[] args)
    {
        var start = new ProcessStartInfo("setsid") { UseShellExecute = false };
        if (IsRoot) foreach (var a in new[] { "runuser", "-u", "postgres", "--" }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        Process.Start(start)?.Dispose();
    }

    /// <summary>Runs a PostgreSQL program (as the postgres user under root) and answers its output.</summary>
    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(IsRoot ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (IsRoot) foreach (var a in new[] { "-u", "postgres", "--", program }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000)) process.Kill();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {errors.Result}");
        return output.Result;
    }

    internal sealed record Cluster(string Folder, int Port)
    {
        public string Data => Path.Combine(Folder, "data");

        public void Start() => Run(Path.Combine(Bin!, "pg_ctl"), "-D", Data, "-l", Path.Combine(Folder, "server.log"), "-w",
            "-t", "60", "-o", $"-p {Port} -k {Folder} -c listen_addresses='' -c fsync=off -c max_connections=200", "start");

        public string ConnectionString(string database) => new NpgsqlConnectionStringBuilder
        {
            Host = Folder, Port = Port, Username = User, Database = database,
        }.ConnectionString;
    }
}
