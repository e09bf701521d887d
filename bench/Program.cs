using BenchmarkDotNet.Running;

// "balance [LEVELS]" prints the balance table of the first levels (50 unless given); "window [FRAMES] [uncapped]"
// times frames of play in a real window. Anything else picks benchmarks.
int Number(int at, int otherwise) => args.Length > at ? int.Parse(args[at], System.Globalization.CultureInfo.InvariantCulture) : otherwise;
if (args is ["balance", ..]) return tevro.bench.BalanceTable.Run(Console.Out, Number(1, 50));
if (args is ["window", ..]) return tevro.bench.WindowFrames.Run(Console.Out, Number(1, 3600), !args.Contains("uncapped"));
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
