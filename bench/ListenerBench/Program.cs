using ListenerBench;

// (no argument)        the whole comparison: starts both servers, loads them in turn, prints the table
// ours PORT TOKEN [concurrent]   the game on the headless host at 60 frames a second, its listener on PORT,
//                      handlers one at a time (or at once)
// reference PORT       a minimal Kestrel server on PORT answering the same text
return args.FirstOrDefault() switch
{
    "ours" => GameServer.Run(int.Parse(args[1]), args[2], args.Length > 3 && args[3] == "concurrent"),
    "reference" => ReferenceServer.Run(int.Parse(args[1])),
    _ => Comparison.Run(args.Length > 0 ? int.Parse(args[0]) : 3),
};
