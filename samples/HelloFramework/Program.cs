using Engine;
using Engine.Desktop;

// The engine's log (and so the framework's) reaches the console only once attached.
ConsoleLog.Attach();

if (args.Contains("--headless")) return SelfCheck.Run();

using var host = new WindowHost(540, 960, "Hello, framework", openWithLoop: true);
host.LoadFirstScene("Hello");
host.Run();
return 0;
