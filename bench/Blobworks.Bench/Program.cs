using BenchmarkDotNet.Running;

// Every public benchmark class of this assembly is listed; pick with --filter, e.g. --filter '*FrameLoop*'.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
