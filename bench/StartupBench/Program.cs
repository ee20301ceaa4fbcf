using BenchmarkDotNet.Running;
using StartupBench;

// startup [runs]      whole program, launch to the first drawn frame (needs a display, e.g. xvfb-run)
// memory [seconds]    resident memory of the program on the main screen after that long (needs a display)
// anything else       BenchmarkDotNet: one headless frame of the main screen
return args.FirstOrDefault() switch
{
    "startup" => StartupTimer.Run(args.Length > 1 ? int.Parse(args[1]) : 9),
    "memory" => MemoryProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 60),
    _ => Frame(args),
};

static int Frame(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(MainScreenFrame).Assembly).Run(args);
    return 0;
}
