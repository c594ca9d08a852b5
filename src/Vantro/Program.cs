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

        SceneManager.SetTable([new SceneEntry("menu", 0, null)]);
        var first = SceneManager.EntryByName(options.Scene ?? "menu") ?? SceneManager.Entries[0];
        SceneManager.LoadNow(first);

        HeadlessHost.Run(options.Frames);
        Log.CloseFile();
        return 0;
    }
}
