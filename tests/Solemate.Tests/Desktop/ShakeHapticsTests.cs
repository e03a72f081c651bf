/*
 * Steps ShakeHaptics frame by frame to check that it is still before a pulse, moves within limits
 * during it and returns to zero.
 */
using System.Numerics;
using Solemate.Desktop;

namespace Solemate.Tests.Desktop;

public class ShakeHapticsTests
{
    [Fact]
    public void A_pulse_shakes_the_camera_by_millimetres_for_its_duration_then_it_rests()
    {
        var haptics = new ShakeHaptics();
        const float frame = 1f / 60f;
        haptics.Update(frame);
        Assert.Equal(Vector3.Zero, haptics.Offset);

        haptics.Pulse();
        float largest = 0f;
        int frames = 0;
        // The cap of 100 ends the loop if the shaking does not.
        for (; haptics.IsShaking && frames < 100; frames++)
        {
            haptics.Update(frame);
            largest = MathF.Max(largest, haptics.Offset.Length());
        }
        haptics.Update(frame);

        // 0.12 * 60 is 7.2 frames.
        Assert.InRange(frames, 7, 8); // 0.12 s
        Assert.InRange(largest, 0.001f, ShakeHaptics.DefaultAmplitude * 1.3f);
        Assert.Equal(Vector3.Zero, haptics.Offset);
        Assert.Equal(1, haptics.Pulses);
    }
}
