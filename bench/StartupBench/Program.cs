using BenchmarkDotNet.Running;
using StartupBench;

// startup [runs]      whole program, launch to the first drawn frame (needs a display, e.g. xvfb-run)
// memory [seconds]    resident memory of the program on the main screen after that long (needs a display)
// beside [idle seconds] [idle rounds] [start runs]
//                     the game and an empty window of its size in one run: first drawn frame, idle CPU and memory
// moving [seconds] [rounds] [scene]
//                     the game's CPU beside the empty window's while a tip rises, a list scrolls, the worship plays
//                     (only the scenes whose name holds [scene], when given)
// anything else       BenchmarkDotNet: one headless frame of the main screen
return args.FirstOrDefault() switch
{
    "startup" => StartupTimer.Run(args.Length > 1 ? int.Parse(args[1]) : 9),
    "memory" => MemoryProbe.Run(args.Length > 1 ? int.Parse(args[1]) : 60),
    "beside" => BesideEmptyWindow.Run(Arg(1, 30), Arg(2, 3), Arg(3, 9)),
    "moving" => WhileMoving.Run(Arg(1, 20), Arg(2, 3), args.Length > 3 ? args[3] : null),
    _ => Frame(args),
};

int Arg(int at, int otherwise) => args.Length > at ? int.Parse(args[at]) : otherwise;

static int Frame(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(MainScreenFrame).Assembly).Run(args);
    return 0;
}
