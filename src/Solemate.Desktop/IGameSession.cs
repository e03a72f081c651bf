namespace Solemate.Desktop;

/// <summary>
/// The seam between the desktop host and the game: the host owns the window, the clock and the
/// frame; the session owns everything the player sees and does.
/// </summary>
/// <remarks>
/// <see cref="Draw"/> runs between the host's BeginDrawing and EndDrawing, inside the play area:
/// the viewport, the scissor rectangle and the 2D projection are already set to it, so
/// coordinates run from (0, 0) to (width, height) and the mouse position is in the same space.
/// Raylib's own BeginMode3D takes its aspect ratio from the whole window; use
/// <see cref="PlayAreaView.BeginMode3D"/> instead. A session that uses a render texture must call
/// <see cref="PlayAreaView.Restore"/> after EndTextureMode.
/// </remarks>
public interface IGameSession
{
    /// <summary>Advances the game by one fixed step of <paramref name="dt"/> seconds.</summary>
    void Step(float dt);

    /// <summary>Draws the current state into the play area of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    void Draw(int width, int height);

    /// <summary>Reloads into <paramref name="level"/> with its tutorials done, as a returning player would see it.</summary>
    void PlayFromSave(int level);

    /// <summary>The window lost (false) or regained (true) the input focus.</summary>
    void FocusChanged(bool hasFocus);

    /// <summary>True once the game has been at <paramref name="moment"/> long enough for a picture of it.</summary>
    bool HasReached(ScreenshotMoment moment);

    /// <summary>The program is closing: save, then free what the session loaded. Called once, while the window is still open.</summary>
    void Shutdown();

    /// <summary>
    /// Writes the player's progress to storage now, while the game's state can still be read. An error exit calls it
    /// before <see cref="Shutdown"/>, whose teardown may not get that far. Never throws.
    /// </summary>
    void SaveProgress();
}

/// <summary>What the host knows when it creates the session.</summary>
/// <param name="Options">The parsed command line, with the data and content folders.</param>
/// <param name="HasWindow">False in a headless run: the session must not touch the graphics library.</param>
/// <param name="HasAudio">True only when an audio device opened; otherwise load and play no sound.</param>
public sealed record SessionContext(DesktopOptions Options, bool HasWindow, bool HasAudio);
