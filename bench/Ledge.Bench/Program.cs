/*
 * Runs the benchmark named by the first argument, or the default set when there is none; `draw`
 * and `records` run only when asked for by name, and a name that matches no test exits with 0
 * having measured nothing.
 */
using Ledge.Bench;

// Small measuring programs: `dotnet run -c Release --project bench/Ledge.Bench -- [save|frames|menu|audio|fullrun|records|trajectories|census N|all]`.
var which = args.Length > 0 ? args[0] : "all";
var rest = args.Length > 1 ? args[1..] : [];
if (which == "census") { Census.Run(Console.Out, rest.Length > 0 ? int.Parse(rest[0]) : 9); return 0; }
if (which == "trajectories") return TrajectoryPrints.Run(Console.Out, rest);
if (which is "save" or "all") SaveBenchmark.Run(Console.Out);
if (which is "frames" or "all") FrameBenchmark.Run(Console.Out, rest);
if (which is "draw") DrawBenchmark.Run(Console.Out, rest);
if (which is "menu" or "all") MenuBenchmark.Run(Console.Out);
if (which is "audio" or "all") AudioBenchmark.Run(Console.Out);
if (which is "fullrun" or "all") FullRunBenchmark.Run(Console.Out);
if (which is "records") await RecordsBenchmark.Run(Console.Out);
return 0;
