/*
 * Checks how FixedStepClock turns uneven frame times into whole steps of a sixtieth of a second.
 * Each test feeds seconds to Advance and checks the step count it returns against Owed, the time
 * not yet spent, and DroppedSteps, the whole steps given up at the cap. The clock carries its
 * remainder from one Advance to the next, so the order of calls within a test matters.
 */
using Solemate.Desktop;

namespace Solemate.Tests.Desktop;

public class FixedStepClockTests
{
    /// <summary>
    /// Tests that build a clock without arguments still measure against this value, so it has to
    /// equal the clock's default step.
    /// </summary>
    private const double Step = 1.0 / 60.0;

    [Theory]
    [InlineData(60.0, 600)]
    [InlineData(30.0, 300)]
    [InlineData(144.0, 1440)]
    [InlineData(45.0, 450)]
    [InlineData(13.0, 130)]
    public void Steps_keep_pace_with_real_time_at_any_frame_rate(double framesPerSecond, int frames)
    {
        var clock = new FixedStepClock();
        var steps = 0;
        for (var i = 0; i < frames; i++)
        {
            var due = clock.Advance(1.0 / framesPerSecond);
            Assert.InRange(due, 0, clock.MaxStepsPerFrame);
            Assert.InRange(clock.Owed, 0, Step);
            steps += due;
        }

        // Ten seconds of real time: 600 steps, give or take the one still owed.
        Assert.InRange(steps, 599, 600);
        // No time is lost or invented: steps run plus the remainder give back the ten seconds fed
        // in. Nine decimals leave room for rounding in the repeated additions.
        Assert.Equal(10.0, steps * Step + clock.Owed, 9);
        // At 13 frames a second a frame brings about 4.6 steps, so some calls return 5; this holds
        // only while the default cap is at least 5.
        Assert.Equal(0, clock.DroppedSteps);
    }

    [Fact]
    public void A_long_stall_runs_the_capped_steps_and_drops_the_backlog()
    {
        var clock = new FixedStepClock(Step, maxStepsPerFrame: 5);

        // One second is 60 steps: 5 run, 55 are dropped and the quarter step stays owed.
        Assert.Equal(5, clock.Advance(1.0 + 0.25 * Step));
        Assert.Equal(55, clock.DroppedSteps);
        // The fraction of a step is kept; the dropped whole steps are not owed any more.
        Assert.Equal(0.25 * Step, clock.Owed, 9);
        Assert.Equal(1, clock.Advance(0.75 * Step));
    }

    [Fact]
    public void Exactly_the_cap_drops_nothing()
    {
        var clock = new FixedStepClock(Step, maxStepsPerFrame: 5);

        // The extra nanosecond keeps rounding from leaving the total just under five steps.
        Assert.Equal(5, clock.Advance(5 * Step + 1e-9));
        Assert.Equal(0, clock.DroppedSteps);
    }

    [Fact]
    public void Short_frames_add_up_to_a_step()
    {
        var clock = new FixedStepClock();

        Assert.Equal(0, clock.Advance(0.4 * Step));
        Assert.Equal(0, clock.Advance(0.4 * Step));
        // Three times 0.4 is 1.2 steps: one falls due and 0.2 stays owed.
        Assert.Equal(1, clock.Advance(0.4 * Step));
        Assert.Equal(0.2 * Step, clock.Owed, 9);
    }

    [Theory]
    [InlineData(-0.001)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void Refuses_a_frame_time_that_is_not_a_duration(double seconds)
    {
        // NaN compares false with everything, so a plain check for less than zero would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStepClock().Advance(seconds));
    }

    [Theory]
    [InlineData(0.0, 5)]
    [InlineData(-1.0, 5)]
    [InlineData(Step, 0)]
    public void Refuses_a_step_or_cap_that_could_not_work(double step, int cap)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new FixedStepClock(step, cap));
    }
}
