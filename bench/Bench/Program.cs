using BenchmarkDotNet.Running;

// Pick benchmarks with --filter, e.g. `--filter *Frame*`; `--list flat` lists them.
BenchmarkSwitcher.FromAssembly(typeof(Slingsong.Bench.EngineBenchmarks).Assembly).Run(args);
