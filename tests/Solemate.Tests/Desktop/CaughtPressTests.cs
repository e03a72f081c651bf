using Solemate.Desktop.Input;
using Solemate.Tests.Play;

namespace Solemate.Tests.Desktop;

[Collection("Statics")]
public class CaughtPressTests
{
    // Two quick clicks on a slow frame: the first press is caught over the left shelf, and by the step that takes it
    // the pointer is already over the right one.
    [Fact]
    public void A_press_taps_where_it_was_caught_not_where_the_pointer_is_at_the_next_step()
    {
        using var rig = new PlayRig(PlayRig.Level1);
        rig.UntilArmed(0, 1);
        var press = new CaughtPress();
        press.Catch(rig.Point(0));
        Assert.True(press.Apply(rig.Scene, rig.Point(1), held: false));
        rig.Frames(1);
        rig.UntilAtRest();

        Assert.Equal("5,0 - - -", rig.TrayText());
        // Taken once: the next step has no press left.
        Assert.False(press.Apply(rig.Scene, rig.Point(1), held: false));
    }

    [Fact]
    public void A_press_caught_outside_the_play_area_is_no_tap()
    {
        using var rig = new PlayRig(PlayRig.Level1);
        rig.UntilArmed(0, 1);
        var press = new CaughtPress();
        press.Catch(new System.Numerics.Vector2(-5, 10));
        Assert.False(press.Apply(rig.Scene, rig.Point(0), held: true));
        rig.Frames(1);
        rig.UntilAtRest();
        Assert.Equal("- - - -", rig.TrayText());
    }
}
