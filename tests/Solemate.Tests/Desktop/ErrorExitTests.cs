/*
 * Checks that progress reaches the disk when a run ends in an error, once in process without a
 * window and once as a separate program with one. Both runs play themselves until level 1 is won,
 * then fail: the first through BreakingSession, the second through a screenshot that cannot be
 * written. Afterwards SavedLevel opens the store file afresh and must find level 2.
 */
using Solemate.Content;
using Solemate.Desktop;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Content;
using Solemate.Tests.Shell;

namespace Solemate.Tests.Desktop;

/// <summary>An error that stops the program after a level was won: the saved record still holds the next level.</summary>
[Collection("Statics")]
public sealed class ErrorExitTests : IClassFixture<DesktopSmokeTests.Screen>, IDisposable
{
    readonly DesktopSmokeTests.Screen screen;
    /// <summary>
    /// xUnit builds a new instance for each test, so each run has its own content copy and data
    /// folder and cannot read a level saved by the other.
    /// </summary>
    readonly ContentLoaderTests.ContentCopy content = new();
    readonly string folder = Directory.CreateTempSubdirectory("solemate-error-exit-").FullName;

    public ErrorExitTests(DesktopSmokeTests.Screen screen)
    {
        this.screen = screen;
        LevelFlowFixture.Write(content);
    }

    public void Dispose()
    {
        content.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    string DataFolder => Path.Combine(folder, "data");

    /// <summary>
    /// Reads the file through a new store rather than the game's memory, so only what was really
    /// written counts. Text that does not parse as a record gives null, which fails the comparison
    /// with 2.
    /// </summary>
    int? SavedLevel()
    {
        var store = new FileKeyValueStore(Path.Combine(DataFolder, GameSession.StoreFileName), new MemoryDebugLog());
        return GameDataJson.TryRead(store.GetString(GameDataBase.saveGameDataKey, "##"), out var data) ? data.currentLevel : null;
    }

    /// <summary>The real session, whose step breaks once the record in memory holds <see cref="BreakAtLevel"/>.</summary>
    sealed class BreakingSession(GameSession game) : IGameSession
    {
        public const int BreakAtLevel = 2;

        public void Step(float dt)
        {
            // The real step goes first, so the win is already in the record in memory when the
            // exception leaves this frame.
            game.Step(dt);
            if (GameRegistry.RegistryInstance.gameDataBase.gameData.currentLevel == BreakAtLevel) throw new InvalidOperationException("broken frame");
        }

        public void Draw(int width, int height) => game.Draw(width, height);
        public void FocusChanged(bool hasFocus) => game.FocusChanged(hasFocus);
        public bool HasReached(ScreenshotMoment moment) => game.HasReached(moment);
        public void Shutdown() => game.Shutdown();
        /// <summary>
        /// Passed on like the rest, so that a save asked of the wrapper reaches the real session.
        /// </summary>
        public void SaveProgress() => game.SaveProgress();
        public void PlayFromSave(int level) => game.PlayFromSave(level);
    }

    [Fact]
    public void A_headless_run_that_breaks_after_a_won_level_keeps_that_level()
    {
        // 3600 frames is the limit for autoplay to win level 1; if it did not, nothing would throw
        // and Assert.Throws would fail.
        var options = new DesktopOptions
        {
            Mode = RunMode.Headless, DataFolder = DataFolder, ContentFolder = content.Folder, Frames = 60 * 60, AutoPlay = true,
        };
        Directory.CreateDirectory(DataFolder);
        var set = ContentLoader.Load(content.Folder);
        var host = new DesktopHost(options, context => new BreakingSession(new GameSession(context, set)));

        var error = Assert.Throws<InvalidOperationException>(() => host.Run(CancellationToken.None));

        // Tells the planned failure from any other InvalidOperationException raised during the
        // run.
        Assert.Equal("broken frame", error.Message);
        Assert.Equal(BreakingSession.BreakAtLevel, SavedLevel());
    }

    [DisplayFact]
    public async Task A_window_run_whose_screenshot_cannot_be_written_keeps_the_level_just_won()
    {
        // A folder where the picture should go: the export fails once the "complete" panel is in, after level 1 is won.
        var shot = Path.Combine(folder, "shot.png");
        Directory.CreateDirectory(shot);

        var run = await DesktopProgram.RunAsync(screen.Display, "--screenshot", shot, "--screenshot-when", "complete", "--autoplay",
            "--content", content.Folder, "--data-dir", DataFolder);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("solemate: stopped by an error: could not write the screenshot", run.Errors);
        Assert.Equal(2, SavedLevel());
    }
}
