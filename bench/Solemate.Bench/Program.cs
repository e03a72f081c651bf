// Benchmarks of the headless simulation and of drawing come here.
using Solemate.Bench;

if (TweenAllocations.Run() != 0)
{
    Console.Error.WriteLine("Tween frames allocated memory.");
    return 1;
}
return 0;
