/*
 * Covers the two halves of KeyShortcuts: TryParse, which turns a button's shortcut name into a
 * Raylib key, and Apply, which clicks the buttons in a scene whose key is pressed. Panel builds a
 * small scene with one button and counts its clicks, and a lambda stands in for the keyboard, so
 * no window is needed. Tests compare the number Apply returns with the clicks that really reached
 * the listener.
 */
using Raylib_cs;
using Solemate.Desktop.Input;
using Solemate.Platform;
using Solemate.Tests.Support;

namespace Solemate.Tests.Desktop;

public class KeyShortcutsTests
{
    /// <summary>
    /// Case does not matter, spaces around a name are ignored, and two names may give the same key,
    /// as Enter and return do.
    /// </summary>
    [Theory]
    [InlineData("Enter", KeyboardKey.Enter)]
    [InlineData("return", KeyboardKey.Enter)]
    [InlineData("R", KeyboardKey.R)]
    [InlineData("s", KeyboardKey.S)]
    [InlineData("M", KeyboardKey.M)]
    [InlineData("H", KeyboardKey.H)]
    [InlineData("Escape", KeyboardKey.Escape)]
    [InlineData("Space", KeyboardKey.Space)]
    [InlineData("7", KeyboardKey.Seven)]
    [InlineData("F5", KeyboardKey.F5)]
    [InlineData(" Left ", KeyboardKey.Left)]
    public void Shortcut_names_map_to_keys(string name, KeyboardKey key)
    {
        Assert.True(KeyShortcuts.TryParse(name, out var parsed));
        Assert.Equal(key, parsed);
    }

    /// <summary>
    /// A combination such as Ctrl+R must be refused whole, not read as its last key.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("F13")]
    [InlineData("Ctrl+R")]
    [InlineData("?")]
    public void Names_that_are_no_key_map_to_none(string? name) => Assert.False(KeyShortcuts.TryParse(name, out _));

    public sealed class Panel
    {
        public readonly TestWorld World = new();
        public readonly CanvasGroup Group;
        public readonly Button Button;
        public int Clicks;

        public Panel(string shortcut = "R")
        {
            var canvas = World.Scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // The group sits on the button's parent, so fading or disabling it tests that Apply
            // looks at ancestors too, not just at the button.
            var panel = World.Scene.CreateObject("Panel", canvas);
            Group = panel.AddComponent<CanvasGroup>();
            var o = World.Scene.CreateObject("Restart", panel);
            Button = o.AddComponent<Button>(b => b.Shortcut = shortcut);
            Button.OnClick.AddListener(() => Clicks++);
            World.Scene.Begin();
        }

        /// <summary>
        /// Exactly one key reads as pressed, and each call uses a new KeyShortcuts, so nothing is
        /// remembered between presses.
        /// </summary>
        public int Press(KeyboardKey key) => new KeyShortcuts().Apply(World.Scene, k => k == key);
    }

    [Fact]
    public void The_named_key_clicks_a_visible_interactable_button_once_and_other_keys_do_nothing()
    {
        var panel = new Panel();

        Assert.Equal(0, panel.Press(KeyboardKey.S));
        Assert.Equal(1, panel.Press(KeyboardKey.R));
        Assert.Equal(1, panel.Clicks);
    }

    /// <summary>
    /// Each row pairs a failure message with one change to a panel that could otherwise be clicked.
    /// Alpha 0.5 shows that a half-faded panel already refuses the key, not only an invisible one.
    /// </summary>
    public static TheoryData<string, Action<Panel>> Refusals => new()
    {
        { "a faded panel", p => p.Group.Alpha = 0.5f },
        { "a group that is not interactable", p => p.Group.Interactable = false },
        { "a button that is not interactable", p => p.Button.Interactable = false },
        { "an inactive button", p => p.Button.SceneObject.SetActive(false) },
        { "a disabled button", p => p.Button.Enabled = false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void The_key_does_not_reach(string why, Action<Panel> change)
    {
        var panel = new Panel();
        // Applied after the panel's constructor has begun the scene, so Apply has to read the
        // state as it is at the key press.
        change(panel);

        panel.Press(KeyboardKey.R);

        // Assert.True is used because it takes a message, which names the refusal that failed.
        Assert.True(panel.Clicks == 0, why);
    }

    // A panel's main button (Retry, Next level, the tutorial's OK) is named "Enter"; the keypad's Enter and Space
    // press it too, and say so, so the same key does not also tap the focused shelf under the panel.
    [Theory]
    [InlineData(KeyboardKey.Enter)]
    [InlineData(KeyboardKey.KpEnter)]
    [InlineData(KeyboardKey.Space)]
    public void Every_enter_key_presses_the_button_named_enter(KeyboardKey key)
    {
        var panel = new Panel("Enter");
        // Kept in a variable instead of going through Press, because Took must be asked of the
        // same instance that ran Apply.
        var keys = new KeyShortcuts();

        Assert.Equal(1, keys.Apply(panel.World.Scene, k => k == key));
        Assert.Equal(1, panel.Clicks);
        Assert.True(keys.Took(key));
    }
}
