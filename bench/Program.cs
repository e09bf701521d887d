using BenchmarkDotNet.Running;

// "balance [LEVELS]" prints the balance table of the first levels (50 unless given); "window [FRAMES] [uncapped]"
// times frames of play in a real window; "memory [SECONDS] [PROGRAM]" samples the game's resident memory in a real
// window while it plays, beside a bare window's (32 minutes unless given: two to settle, thirty of play; the program
// scripts/run builds unless given); "leaderboard-load [SECONDS] [PLAYERS]" puts players on the backend's leaderboards
// (30 s, 50 unless given); "backend-load [SECONDS] [PLAYERS] [BACKENDS]" is scripts/backend-load's run (60 s, 200, 2).
// Anything else picks benchmarks.
int Number(int at, int otherwise) => args.Length > at ? int.Parse(args[at], System.Globalization.CultureInfo.InvariantCulture) : otherwise;
if (args is ["balance", ..]) return tevro.bench.BalanceTable.Run(Console.Out, Number(1, 50));
if (args is ["window", ..]) return tevro.bench.WindowFrames.Run(Console.Out, Number(1, 3600), !args.Contains("uncapped"));
if (args is ["memory", ..]) return tevro.bench.WindowMemory.Run(Console.Out, Number(1, 1920), args.Length > 2 ? Path.GetFullPath(args[2]) : null);
if (args is ["bare-window", ..]) return tevro.bench.WindowMemory.BareWindow(Number(1, 600));
if (args is ["leaderboard-load", ..]) return tevro.bench.LeaderboardLoad.Run(Console.Out, Number(1, 30), Number(2, 50));
if (args is ["backend-load", ..]) return tevro.bench.BackendLoadRun.Run(Console.Out, Number(1, 60), Number(2, 200), Number(3, 2));
BenchmarkSwitcher.FromAssembly(typeof(tevro.bench.BenchGame).Assembly).Run(args);
return 0;
