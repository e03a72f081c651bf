namespace Solemate.Desktop;

/// <summary>
/// Turns real frame times into a whole number of fixed game steps, so play is the same on every
/// machine. The backlog beyond <see cref="MaxStepsPerFrame"/> is dropped: a slow machine then
/// plays slower instead of spending ever longer catching up.
/// </summary>
public sealed class FixedStepClock
{
    public const double DefaultStep = 1.0 / 60.0;
    public const int DefaultMaxStepsPerFrame = 5;

    private const double StepTolerance = 1e-6;

    private double _owed;

    public FixedStepClock(double step = DefaultStep, int maxStepsPerFrame = DefaultMaxStepsPerFrame)
    {
        if (!(step > 0) || double.IsInfinity(step)) throw new ArgumentOutOfRangeException(nameof(step), step, "the step must be a positive number of seconds");
        if (maxStepsPerFrame < 1) throw new ArgumentOutOfRangeException(nameof(maxStepsPerFrame), maxStepsPerFrame, "at least one step per frame must be allowed");
        Step = step;
        MaxStepsPerFrame = maxStepsPerFrame;
    }

    /// <summary>Seconds of game time in one step.</summary>
    public double Step { get; }

    public int MaxStepsPerFrame { get; }

    /// <summary>Real time received but not yet stepped; always less than one step after <see cref="Advance"/>.</summary>
    public double Owed => _owed;

    /// <summary>Steps thrown away so far because a frame was due more than the cap.</summary>
    public long DroppedSteps { get; private set; }

    /// <summary>Adds one frame's real time and returns how many steps to run now.</summary>
    public int Advance(double elapsedSeconds)
    {
        if (!(elapsedSeconds >= 0) || double.IsInfinity(elapsedSeconds))
            throw new ArgumentOutOfRangeException(nameof(elapsedSeconds), elapsedSeconds, "frame time must be a finite, non-negative number of seconds");

        _owed += elapsedSeconds;
        // A hair under a whole step is rounding, not time: without the tolerance, frame times that
        // add up to exactly one step on paper could leave it owed until the next frame.
        var due = Math.Floor(_owed / Step + StepTolerance);
        // Whatever is dropped, the fraction of a step stays owed so the steps keep their phase.
        _owed = Math.Max(0, _owed - due * Step);
        if (due <= MaxStepsPerFrame) return (int)due;

        DroppedSteps += (long)due - MaxStepsPerFrame;
        return MaxStepsPerFrame;
    }
}
