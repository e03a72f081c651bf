/*
 * Checks when the custom cursor is handed to the platform, using a recording cursor in place of
 * the real one. Scene steps stand for frames and the pointer is set between them, so the count of
 * recorded calls shows which frames set the cursor.
 */
using System.Numerics;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Hud;

public class CustomCursorTests
{
    sealed class RecordingCursor : ICursor
    {
        public readonly List<(string? Sprite, Vector2 HotSpot, bool Software)> Sets = new();
        public void SetCursor(Sprite? texture, Vector2 hotSpot, bool software) => Sets.Add((texture?.Name, hotSpot, software));
    }

    [Fact]
    public void The_cursor_is_set_in_software_on_first_run_and_again_on_every_frame_with_a_press()
    {
        var world = new TestWorld();
        var s = world.Services;
        var cursor = new RecordingCursor();
        // The other services come from the test world; only the cursor is replaced, and the scene
        // has to be built on this set for the component to reach it.
        var services = new GameServices
        {
            Store = s.Store, Log = s.Log, Analytics = s.Analytics, Haptics = s.Haptics, SaveFiles = s.SaveFiles, Random = s.Random, Audio = s.Audio,
            Cursor = cursor,
        };
        var scene = new Scene(services);
        scene.CreateObject("Cursor").AddComponent<CustomCursor>(c => { c.cursorTexture = new Sprite("hand"); c.hotSpot = new Vector2(6f, 2f); });
        scene.Begin();

        scene.Step(TestWorld.Frame);
        Assert.Equal([("hand", new Vector2(6f, 2f), true)], cursor.Sets);

        // A button held without a new press must not set the cursor again.
        scene.Pointer.Set(new Vector2(10f, 10f), held: true, pressedThisFrame: false);
        scene.Step(TestWorld.Frame);
        Assert.Single(cursor.Sets);

        scene.Pointer.Set(new Vector2(10f, 10f), held: true, pressedThisFrame: true);
        scene.Step(TestWorld.Frame);
        scene.Step(TestWorld.Frame); // the press lasts one frame
        Assert.Equal(2, cursor.Sets.Count);
    }

    [Fact]
    public void Services_without_a_cursor_take_the_no_op() => Assert.Same(NullCursor.Instance, new TestWorld().Services.Cursor);
}
