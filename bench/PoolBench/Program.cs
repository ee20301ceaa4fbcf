/*
 * Lets the command line choose which of this assembly's benchmarks run.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(PoolBench.ReuseBench).Assembly).Run(args);
