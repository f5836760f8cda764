/*
 * Sends headless-memory to its own run, 20,000 frames by default, and other arguments to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Velmora.Benchmarks;

if (args.Length > 0 && args[0] == "headless-memory") return HeadlessMemoryRun.Run(args.Length > 1 ? int.Parse(args[1]) : 20000);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
