/*
 * Hands the command line to BenchmarkDotNet, which runs the save benchmarks.
 */
using BenchmarkDotNet.Running;
using DataBench;

BenchmarkRunner.Run<SaveBench>(args: args);
