using Backend.Server;

// dotnet run --project src/Server -- --listen 127.0.0.1:8080 --data-dir DIR
ServerOptions options;
try
{
    options = ServerOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine("usage: --data-dir DIR [--listen HOST:PORT] [--certificate FILE.pfx] [--public-address URL] [--allow-origin ORIGIN]... [--trusted-proxy ADDRESS[/BITS]]... [--max-sockets N]");
    return 2;
}
BackendServer server;
try
{
    server = await BackendServer.StartAsync(options);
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
