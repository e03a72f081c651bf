using Solemate.Desktop.Input;

namespace Solemate.Tests.Desktop;

public class ShortClicksTests
{
    // One word a frame: what the listener heard (P press, R release, . nothing), a * when the window library saw a
    // press that frame. The expected answer has one digit a frame: 1 when a click came and went unseen.
    [Theory]
    [InlineData("PR", "1")]                 // a tap shorter than a frame
    [InlineData("P* R", "00")]              // an ordinary click: the library saw it
    [InlineData("P* . . R", "0000")]        // held over frames
    [InlineData("P R", "01")]               // heard a frame early, let go before the library's next read: both there at once
    [InlineData("P .* R", "000")]           // heard a frame early, seen by the library the next frame
    [InlineData("PR*", "0")]                // the library saw the press; the release reached the listener first
    [InlineData("PRP* R", "10")]            // a quick tap, then a click the library saw
    [InlineData("PRPR", "1")]               // two quick taps in one frame make one
    [InlineData("R .*", "00")]              // a release of a press before the listener began; a press it never heard
    [InlineData("P* RPR", "01")]            // a quick tap in the frame a held click ends
    public void A_click_counts_as_missed_only_when_the_library_never_saw_its_press(string frames, string expected)
    {
        var clicks = new ShortClicks();
        var answers = "";
        foreach (var frame in frames.Split(' '))
        {
            var heard = frame.TrimEnd('*').Where(c => c != '.').Select(c => c == 'P').ToArray();
            answers += clicks.Frame(heard, frame.EndsWith('*')) ? "1" : "0";
        }
        Assert.Equal(expected, answers);
    }
}
