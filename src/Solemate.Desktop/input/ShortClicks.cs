namespace Solemate.Desktop.Input;

/// <summary>
/// Finds the clicks the window library misses. It reads the button once a frame, so a press and a release that both
/// fall between two reads (a quick tap on a slow frame) leave no trace there. A second listener that hears every
/// press and release in order, read once a frame just after the library's, tells those apart from the ones the
/// library saw. The listener is read a little later than the library, so an event can reach it a frame early, never
/// late: a press the library reports belongs to the last press heard by then.
/// </summary>
public sealed class ShortClicks
{
    bool open, openSeen;

    /// <summary>
    /// One frame: what the listener heard since the last frame (true for a press, false for a release) and whether
    /// the library saw a press this frame. True when a click came and went that the library never saw.
    /// </summary>
    public bool Frame(ReadOnlySpan<bool> heard, bool libraryPressed)
    {
        int lastPress = heard.LastIndexOf(true);
        if (libraryPressed && lastPress < 0) openSeen |= open;
        bool missed = false;
        for (int i = 0; i < heard.Length; i++)
        {
            if (heard[i])
            {
                open = true;
                openSeen = libraryPressed && i == lastPress;
            }
            else if (open)
            {
                missed |= !openSeen;
                open = false;
            }
        }
        return missed;
    }
}
