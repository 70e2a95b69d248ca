using BenchmarkDotNet.Running;
using Blobworks.Bench.Faults;
using Blobworks.Bench.Probes;

// The fault and soak programs (see bench/Blobworks.Bench/Faults), the allocation, level change and bot play probes (Probes); anything else goes to BenchmarkDotNet.
int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out var v) ? v : fallback;
switch (args.FirstOrDefault())
{
    case "kill": return KillTrials.Run(Arg(1, 200), Arg(2, 1));
    case "corrupt": return CorruptionTrials.Run(Arg(1, 2000), Arg(2, 1));
    case "soak": return Soak.Run(Arg(1, 3600), Arg(2, 0));
    case "change": return LevelChangeProbe.Run(Arg(1, 10000), Arg(2, 8), Arg(3, 4), args.Contains("types"), args.Contains("collections"), args.Contains("phases"),
        args.SkipWhile(a => a != "every").Skip(1).FirstOrDefault());
    case "alloc": return AllocationProbe.Run(Arg(1, 1800), args.Contains("types"), args.Contains("frames"));
    case "botplay": return BotPlayProbe.Run(Arg(1, 10000), Arg(2, 120), args.Contains("types"));
}

// Every public benchmark class of this assembly is listed; pick with --filter, e.g. --filter '*FrameLoop*'.
BenchmarkSwitcher.FromAssembly(typeof(KillTrials).Assembly).Run(args);
return 0;
