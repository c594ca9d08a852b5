using System.CommandLine;
using Backend.Server;
using Cli;

// dotnet run --project src/Server -- --listen 127.0.0.1:8080 --data-dir DIR
var command = new RootCommand("The backend server.");
var read = ServerOptions.AddTo(command);
return await CommandLines.RunAsync(command, args, async line =>
{
    BackendServer server;
    try
    {
        server = await BackendServer.StartAsync(read(line));
    }
    catch (Backend.DatabaseUnusableException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
    // Ctrl+C and SIGTERM stop the host; the requests in flight are finished first.
    await server.Stopped;
    await server.StopAsync();
    return 0;
});
