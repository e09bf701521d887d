using BenchmarkDotNet.Running;

// "balance [LEVELS]" prints the balance table of the first levels (50 unless given); "window [FRAMES] [uncapped]"
// times frames of play in a real window; "memory [SECONDS] [PROGRAM]" samples the game's resident memory in a real
// window while it plays, beside a bare window's (32 minutes unless given: two to settle, thirty of play; the program
// scripts/run builds unless given); "leaderboard-load [SECONDS] [PLAYERS]" puts players on the backend's leaderboards
// (30 s, 50 unless given); "backend-load [SECONDS] [PLAYERS] [BACKENDS]" is scripts/backend-load's run (60 s, 200, 2);
// "board-scale [ROUNDS] [HEADS ...]" times frames of play with 30, 100, 300 and 1,000 heads
// beside the bare physics of the same bodies (60 rounds unless given); "board-frames [HEADS] [FRAMES]" only plays
// frames (1,000 heads, 1,200 frames unless given), for a sampling profiler; "board-allocs [HEADS] [FRAMES]" says
// where those frames allocate (30 heads, 3,000 frames unless given); "startup [RUNS]" times the native program's
// start beside native baselines, in a window too under a display (10 runs unless given); "levels [LEVELS]" plays the
// board scene's levels (50 unless given) and prints each one's frame and pools. Anything else picks benchmarks.
int Number(int at, int otherwise) => args.Length > at ? int.Parse(args[at], System.Globalization.CultureInfo.InvariantCulture) : otherwise;
if (args is ["balance", ..]) return tevro.bench.BalanceTable.Run(Console.Out, Number(1, 50));
if (args is ["window", ..]) return tevro.bench.WindowFrames.Run(Console.Out, Number(1, 3600), !args.Contains("uncapped"));
if (args is ["memory", ..]) return tevro.bench.WindowMemory.Run(Console.Out, Number(1, 1920), args.Length > 2 ? Path.GetFullPath(args[2]) : null);
if (args is ["bare-window", ..]) return tevro.bench.WindowMemory.BareWindow(Number(1, 600));
if (args is ["board-scale", ..])
    return tevro.bench.BoardScale.Run(Console.Out, args.Length > 2 ? args.Skip(2).Select(int.Parse).ToArray() : new[] { 30, 100, 300, 1000 }, Number(1, 60));
if (args is ["board-frames", ..]) return tevro.bench.BoardScale.Frames(Console.Out, Number(1, 1000), Number(2, 1200));
if (args is ["board-allocs", ..]) return tevro.bench.AllocProbe.Run(Console.Out, Number(1, 30), Number(2, 3000));
if (args is ["levels", ..]) return tevro.bench.Levels.Run(Console.Out, Number(1, 50));
if (args is ["startup", ..]) return tevro.bench.Startup.Run(Console.Out, Number(1, 10));
if (args is ["leaderboard-load", ..]) return tevro.bench.LeaderboardLoad.Run(Console.Out, Number(1, 30), Number(2, 50));
if (args is ["backend-load", ..]) return tevro.bench.BackendLoadRun.Run(Console.Out, Number(1, 60), Number(2, 200), Number(3, 2));
BenchmarkSwitcher.FromAssembly(typeof(tevro.bench.BenchGame).Assembly).Run(args);
return 0;
