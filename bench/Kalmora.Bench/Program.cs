using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Kalmora.Bench.SceneStepBenchmark).Assembly).Run(args);
