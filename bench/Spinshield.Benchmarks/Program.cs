using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Spinshield.Benchmarks.SceneStepBenchmark).Assembly).Run(args);
