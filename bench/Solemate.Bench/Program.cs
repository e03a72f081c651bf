// Benchmarks of the headless simulation: run with `dotnet run -c Release --project bench/Solemate.Bench [tweens|frames|play|reload|play-alloc [--types] [--long] [--careless] [--from LEVEL] [--list BYTES]]`.
// `draws LEVEL [FRAMES]` times a level's drawn frames against a replay of their draws and a bare loop (needs a display);
// LEVEL may be a range (`draws 1-60`) or `all`, for a row a level.
// `reliability [--long]` runs the kill, damage and soak suite instead (see README).
using Solemate.Bench;

if (args.Length > 0 && args[0] == "reliability") return Solemate.Bench.Reliability.ReliabilitySuite.Command(args[1..]);

string which = args.Length > 0 ? args[0] : "all";
if (which == "draws")
{
    var level = args.Length > 1 ? args[1] : "1";
    return Solemate.Desktop.Program.Main(args.Length > 2 ? ["--bench-draws", level, "--bench-frames", args[2]] : ["--bench-draws", level]);
}
int status = 0;
if (which is "all" or "tweens" && TweenAllocations.Run() != 0)
{
    Console.Error.WriteLine("Tween frames allocated memory.");
    status = 1;
}
if (which is "all" or "frames" && FrameLoopAllocations.Run() != 0)
{
    Console.Error.WriteLine("Frame-loop frames allocated memory.");
    status = 1;
}
if (which is "all" or "play") GamePlayBench.Run();
if (which is "all" or "reload") ReloadCost.Run(types: args.Contains("--types"));
if (which is "all" or "play-alloc")
{
    int frames = args.Contains("--long") ? 200_000 : 20_000;
    int list = Array.IndexOf(args, "--list");
    long? listOver = list >= 0 && list + 1 < args.Length ? long.Parse(args[list + 1]) : null;
    var mode = args.Contains("--careless") ? Solemate.Solving.AutoPlayMode.Careless : Solemate.Solving.AutoPlayMode.Solve;
    int from = Array.IndexOf(args, "--from");
    int fromLevel = from >= 0 && from + 1 < args.Length ? int.Parse(args[from + 1]) : 1;
    PlayAllocations.Run(frames, types: args.Contains("--types"), listOver: listOver, mode: mode, fromLevel: fromLevel);
    PlayAllocations.Run(frames, withoutHint: true, listOver: listOver, mode: mode, fromLevel: fromLevel);
}
return status;
