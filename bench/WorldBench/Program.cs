using BenchmarkDotNet.Running;
using Engine.Desktop;
using WorldBench;

// Needs a display: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/WorldBench
// shot FILE.png       saves one frame of the benchmark's world, to look at what is measured
if (args is ["shot", var file])
{
    using var host = new WindowHost(540, 960, "WorldBench");
    WallField.Build();
    host.RunFrames(3);
    host.CaptureNextFrame(Path.GetFullPath(file));
    host.RunFrames(2);
    Console.WriteLine($"{host.WorldRenderer.DrawnLastFrame} meshes drawn, merged {host.WorldRenderer.MergedRebuilds} time(s)");
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(WorldFrame).Assembly).Run(args);
return 0;
