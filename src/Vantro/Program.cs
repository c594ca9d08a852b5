using Platform.Hosting;
using Platform.Runtime;
using Platform.Storage;

namespace Vantro;

public static class Program
{
    public static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.DataDir != null) DataPaths.OverrideRoot(options.DataDir);

        // The embedded backend, reached through the client package's in-process transport.
        using var backend = new Backend.BackendService(new Backend.BackendOptions
        {
            DatabasePath = DataPaths.BackendDatabase,
            Log = Log.Warning,
        });
        Platform.Backend.BackendClient.Initialise(new Platform.Backend.InProcessTransport(push =>
        {
            var connection = backend.OpenConnection(push);
            return new Platform.Backend.InProcessEndpoint(connection.Handle, connection.Close);
        }));
        Service.BackendLink.IsAvailable = () => Platform.Backend.BackendClient.Instance?.Available == true;

        SceneManager.SetTable([new SceneEntry("menu", 0, null)]);
        var first = SceneManager.EntryByName(options.Scene ?? "menu") ?? SceneManager.Entries[0];
        SceneManager.LoadNow(first);

        HeadlessHost.Run(options.Frames);
        Platform.Backend.BackendClient.Instance?.Dispose();
        Log.CloseFile();
        return 0;
    }
}
