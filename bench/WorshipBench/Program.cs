/*
 * Runs the benchmarks of this assembly chosen by the command-line arguments.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(WorshipBench.BagScrollBench).Assembly).Run(args);
