/*
 * Runs HeadlessLoop against a session that writes down each step, draw, focus change, save and
 * shutdown as a string. The tests then compare the whole list, which pins the order and number of
 * calls as well as their presence; a stray draw or second save would fail them. The session can
 * also be told to throw in a step or in its shutdown, to show what the loop still does after an
 * error.
 */
using Solemate.Desktop;

namespace Solemate.Tests.Desktop;

public class HeadlessLoopTests
{
    private sealed class RecordingSession : IGameSession
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Compared with the number of calls recorded so far, so 3 fails the fourth step of a fresh
        /// session; -1 matches no count and lets all steps pass.
        /// </summary>
        public int FailAtStep = -1;
        public bool ShutdownFails;
        public void Step(float dt)
        {
            // Throws before recording, so the failed step leaves no entry in the list.
            if (Calls.Count == FailAtStep) throw new InvalidOperationException("broken step");
            Calls.Add($"step {dt}");
        }
        public void Draw(int width, int height) => Calls.Add("draw");
        public void FocusChanged(bool hasFocus) => Calls.Add($"focus {hasFocus}");
        public void Shutdown()
        {
            // Recorded before the throw, so a failing shutdown still shows that it was called.
            Calls.Add("shutdown");
            if (ShutdownFails) throw new InvalidOperationException("broken teardown");
        }
        public void SaveProgress() => Calls.Add("save");
        public bool HasReached(ScreenshotMoment moment) => false;
        public void PlayFromSave(int level) => Calls.Add($"level {level}");
    }

    [Fact]
    public void Runs_the_asked_number_of_fixed_steps_then_shuts_down()
    {
        var session = new RecordingSession();

        HeadlessLoop.Run(session, frames: 10, CancellationToken.None);

        // Built with the same float cast and formatting as the recorded entry; a double here would
        // print more digits and never match.
        var step = $"step {(float)(1.0 / 60.0)}";
        Assert.Equal([.. Enumerable.Repeat(step, 10), "shutdown"], session.Calls);
    }

    [Fact]
    public void A_stop_request_still_shuts_down_so_the_game_saves()
    {
        var session = new RecordingSession();

        // The token is cancelled before the loop starts, so not even one step may run.
        HeadlessLoop.Run(session, frames: null, new CancellationToken(canceled: true));

        Assert.Equal(["shutdown"], session.Calls);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a teardown that fails too does not hide the first error
    public void An_error_in_a_step_saves_first_then_shuts_down_and_goes_on(bool shutdownFails)
    {
        var session = new RecordingSession { FailAtStep = 3, ShutdownFails = shutdownFails };

        var error = Assert.Throws<InvalidOperationException>(() => HeadlessLoop.Run(session, frames: 10, CancellationToken.None));

        // With both failures switched on, the message tells which of the two exceptions reached
        // the caller.
        Assert.Equal("broken step", error.Message);
        var step = $"step {(float)(1.0 / 60.0)}";
        Assert.Equal([step, step, step, "save", "shutdown"], session.Calls);
    }
}
