using System.Reflection;
using Engine;
using Engine.Desktop;

namespace App;

internal static class Program
{
    private const string FirstScene = "Launch";

    private static int Main(string[] args)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        ConsoleLog.Attach();
        AppInfo.AppName = "ShrineOfWealth";
        AppInfo.Version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "1.0.0";
        if (options.DataDir != null) AppInfo.SetDataFolder(options.DataDir);

        using var host = new WindowHost(540, 960, "财神庙");
        host.LoadFirstScene(FirstScene);
        host.Run(options.Frames, options.Screenshot);
        return 0;
    }
}
