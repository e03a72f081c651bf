// Benchmarks of the headless simulation: run with `dotnet run -c Release --project bench/Solemate.Bench [tweens|frames|play]`.
// `reliability [--long]` runs the kill, damage and soak suite instead (see README).
using Solemate.Bench;

if (args.Length > 0 && args[0] == "reliability") return Solemate.Bench.Reliability.ReliabilitySuite.Command(args[1..]);

string which = args.Length > 0 ? args[0] : "all";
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
return status;
