using Solemate.Desktop;

namespace Solemate.Tests.Desktop;

public class HeadlessLoopTests
{
    private sealed class RecordingSession : IGameSession
    {
        public readonly List<string> Calls = [];
        public void Step(float dt) => Calls.Add($"step {dt}");
        public void Draw(int width, int height) => Calls.Add("draw");
        public void FocusChanged(bool hasFocus) => Calls.Add($"focus {hasFocus}");
        public void Shutdown() => Calls.Add("shutdown");
        public bool HasReached(ScreenshotMoment moment) => false;
    }

    [Fact]
    public void Runs_the_asked_number_of_fixed_steps_then_shuts_down()
    {
        var session = new RecordingSession();

        HeadlessLoop.Run(session, frames: 10, CancellationToken.None);

        var step = $"step {(float)(1.0 / 60.0)}";
        Assert.Equal([.. Enumerable.Repeat(step, 10), "shutdown"], session.Calls);
    }

    [Fact]
    public void A_stop_request_still_shuts_down_so_the_game_saves()
    {
        var session = new RecordingSession();

        HeadlessLoop.Run(session, frames: null, new CancellationToken(canceled: true));

        Assert.Equal(["shutdown"], session.Calls);
    }
}
