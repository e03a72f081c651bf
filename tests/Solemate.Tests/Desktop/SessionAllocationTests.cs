using Solemate.Content;
using Solemate.Desktop;
using Solemate.Tests.Content;

namespace Solemate.Tests.Desktop;

/// <summary>The desktop session's own per-step work on the shipped game, once the level has settled.</summary>
[Collection("Statics")]
public sealed class SessionAllocationTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("solemate-session-alloc-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_settled_step_of_the_session_allocates_nothing()
    {
        var options = new DesktopOptions { Mode = RunMode.Headless, DataFolder = folder, ContentFolder = ContentLoaderTests.ShippedContent };
        var session = new GameSession(new SessionContext(options, HasWindow: false, HasAudio: false), ContentLoader.Load(options.ContentFolder));
        try
        {
            const float dt = 1f / 60f;
            // A second past the level's start the saved coins are handed over and the record written. The same
            // stretch is then played once unmeasured: whatever the runtime makes the first time this process runs a
            // path (which another test may or may not have run before) is made there.
            for (int i = 0; i < 60 + 120; i++) session.Step(dt);

            // Up to three windows of two seconds: allocation that repeats shows in each, while a full loaded run of the
            // suite has once in about ten runs put a few KB into one step of one window from outside the session.
            var windows = new List<long>();
            for (int w = 0; w < 3 && (windows.Count == 0 || windows[^1] != 0); w++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 120; i++) session.Step(dt);
                windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }

            Assert.True(windows[^1] == 0, $"bytes allocated in each window of 120 settled steps: {string.Join(", ", windows)}");
        }
        finally
        {
            session.Shutdown();
        }
    }
}
