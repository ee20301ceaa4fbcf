/*
 * Chooses by the arguments between the peak-memory comparison, one of its child runs and the
 * benchmarks.
 */
using System.Globalization;
using BenchmarkDotNet.Running;
using DataBench;

if (args is ["--peak"]) PeakMemory.Run();
else if (args is ["--peak-child", var folder, var entries]) PeakMemory.InChild(folder, int.Parse(entries, CultureInfo.InvariantCulture));
else BenchmarkSwitcher.FromAssembly(typeof(SaveBench).Assembly).Run(args);
