using BenchmarkDotNet.Running;

// Needs a display: xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/UiBench
BenchmarkSwitcher.FromAssembly(typeof(UiBench.DrawBench).Assembly).Run(args);
