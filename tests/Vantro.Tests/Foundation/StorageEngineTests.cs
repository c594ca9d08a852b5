using Backend;

namespace Vantro.Tests.Foundation;

/// <summary>
/// The app's backend is built without PostgreSQL (this test process has the app's switch, Vantro.Tests.csproj): a
/// PostgreSQL connection is refused with a clear message before anything is opened or written.
/// </summary>
public class StorageEngineTests
{
    [Fact]
    public void A_postgres_connection_is_refused_with_a_clear_message_and_nothing_is_written()
    {
        var dir = Directory.CreateTempSubdirectory("vantro-engine-");
        try
        {
            var options = new BackendOptions
            {
                DatabasePath = Path.Combine(dir.FullName, "backend.db"),
                PostgresConnection = "Host=127.0.0.1;Port=1;Database=vantro;Username=vantro",
            };

            var refused = Assert.Throws<NotSupportedException>(() => new BackendService(options));

            Assert.Contains("without PostgreSQL", refused.Message);
            Assert.Contains("SQLite only", refused.Message);
            Assert.Empty(dir.EnumerateFileSystemInfos());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
