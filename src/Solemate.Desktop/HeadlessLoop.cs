using System.Diagnostics;

namespace Solemate.Desktop;

/// <summary>Runs a session without a window: the game's own clock, nothing drawn.</summary>
public static class HeadlessLoop
{
    /// <summary>
    /// With <paramref name="frames"/>, runs that many steps of 1/60 s as fast as it can; without,
    /// steps in real time until <paramref name="stop"/> fires. Either way ends with Shutdown, so the game saves;
    /// an error saves first and then goes on.
    /// </summary>
    public static void Run(IGameSession session, int? frames, CancellationToken stop) =>
        ErrorExit.Run(session, () => Steps(session, frames, stop));

    static void Steps(IGameSession session, int? frames, CancellationToken stop)
    {
        var clock = new FixedStepClock();
        var dt = (float)clock.Step;

        if (frames is int count)
        {
            for (var i = 0; i < count && !stop.IsCancellationRequested; i++) session.Step(dt);
        }
        else
        {
            var watch = Stopwatch.StartNew();
            var last = 0.0;
            while (!stop.IsCancellationRequested)
            {
                var now = watch.Elapsed.TotalSeconds;
                var steps = clock.Advance(now - last);
                last = now;
                for (var i = 0; i < steps; i++) session.Step(dt);
                // Wait until the next step is due; a stop request wakes the wait at once.
                stop.WaitHandle.WaitOne(TimeSpan.FromSeconds(clock.Step - clock.Owed));
            }
        }
    }
}
