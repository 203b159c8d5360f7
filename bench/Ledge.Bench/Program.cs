using Ledge.Bench;

// Small measuring programs: `dotnet run -c Release --project bench/Ledge.Bench -- [save|frames|menu|audio|fullrun|all]`.
var which = args.Length > 0 ? args[0] : "all";
if (which is "save" or "all") SaveBenchmark.Run(Console.Out);
if (which is "frames" or "all") FrameBenchmark.Run(Console.Out, args.Length > 1 ? args[1..] : []);
if (which is "menu" or "all") MenuBenchmark.Run(Console.Out);
if (which is "audio" or "all") AudioBenchmark.Run(Console.Out);
if (which is "fullrun" or "all") FullRunBenchmark.Run(Console.Out);
