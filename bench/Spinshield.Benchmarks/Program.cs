using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Spinshield.Benchmarks.SaveTextBenchmark).Assembly).Run(args);
