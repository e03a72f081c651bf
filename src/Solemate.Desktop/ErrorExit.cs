namespace Solemate.Desktop;

/// <summary>How a frame loop ends: normally with the session's shutdown; on an error with a save first.</summary>
public static class ErrorExit
{
    /// <summary>
    /// Runs <paramref name="loop"/>, then shuts <paramref name="session"/> down. If the loop throws, the session
    /// saves the progress it still holds and shuts down before the error goes on to the program's crash report,
    /// so an error never costs the player a level already won.
    /// </summary>
    public static void Run(IGameSession session, Action loop)
    {
        try
        {
            loop();
        }
        catch
        {
            session.SaveProgress();
            try
            {
                session.Shutdown();
            }
            catch (Exception)
            {
                // A scene broken mid-frame may fail again while torn down; the first error is the one reported.
            }
            throw;
        }
        session.Shutdown();
    }
}
