/*
 * Tests four pieces of the level HUD, each in its own class: the match counter, the settings
 * button, the level-complete prompt and the stage indicators. Each builds a small scene by hand,
 * calls the component directly and reads back labels, active flags, enabled flags or scales. The
 * prompt tests also step the scene through time, since its scale is animated. The counter's event
 * is static, so that class belongs to the "Statics" collection and clears the event after each
 * test.
 */
using System.Numerics;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Hud;

[Collection("Statics")]
public class MatchesCountUIElementTests : IDisposable
{
    readonly TestWorld w = new();
    readonly MatchesCountUIElement counter;

    public MatchesCountUIElementTests()
    {
        var o = w.Scene.CreateObject("Counter");
        var label = o.AddComponent<TextLabel>();
        label.Text = "4";
        counter = o.AddComponent<MatchesCountUIElement>(c => { c.text = label; c.count = 4; });
    }

    /// <summary>
    /// Subscriptions live on the static event, not on the scene, so without this a handler from one
    /// test would still be called in the next.
    /// </summary>
    public void Dispose() => MatchesCountUIElement.onCountMatch.Clear();

    [Fact]
    public void A_subscriber_reads_the_new_count_while_the_label_still_shows_the_old_one()
    {
        var seen = new List<(int Count, string Label)>();
        MatchesCountUIElement.onCountMatch.Subscribe(() => seen.Add((counter.count, counter.text.Text)));

        // The caller sets the count first; UpdateElement then raises the event before it writes
        // the label. A subscriber therefore sees 5 beside the old "4", and code that needs the new
        // number has to read count, not the text.
        counter.count = 5;
        counter.UpdateElement();

        Assert.Equal(new[] { (5, "4") }, seen);
        Assert.Equal("5", counter.text.Text);
    }

    [Fact]
    public void Reset_writes_zero_without_telling_the_subscribers()
    {
        int raised = 0;
        MatchesCountUIElement.onCountMatch.Subscribe(() => raised++);
        counter.ResetElement();
        Assert.Equal(0, counter.count);
        Assert.Equal("0", counter.text.Text);
        Assert.Equal(0, raised);
    }
}

public class SettingButtonTests
{
    [Theory]
    [InlineData(true, true, false, true)]   // shown: the enabled group goes off, the other on
    [InlineData(false, true, true, false)]  // first element off: the enabled group comes on
    [InlineData(true, false, true, false)]  // under an inactive parent it counts as off
    public void The_first_enabled_element_as_seen_in_the_hierarchy_decides(bool firstOn, bool parentOn, bool enabledAfter, bool disabledAfter)
    {
        var w = new TestWorld();
        var parent = w.Scene.CreateObject("Panel", active: parentOn);
        var first = w.Scene.CreateObject("Sound", parent, active: firstOn);
        // The second element starts on in every case, so a row where the first is off shows that
        // the first alone decides and the whole group then takes one state.
        var second = w.Scene.CreateObject("Music", active: true);
        var other = w.Scene.CreateObject("Gear", active: !firstOn);
        var button = w.Scene.CreateObject("Settings").AddComponent<SettingButton>(b =>
        {
            b.enabledElements = new[] { first, second };
            b.disabledElements = new[] { other };
        });
        w.Scene.Begin();

        button.ToggleElemnts();

        Assert.Equal(enabledAfter, first.ActiveSelf);
        Assert.Equal(enabledAfter, second.ActiveSelf);
        Assert.Equal(disabledAfter, other.ActiveSelf);
        // Only the listed elements are switched. In the third row the group is set on but stays
        // out of sight, because its parent is left inactive.
        Assert.Equal(parentOn, parent.ActiveSelf);
    }
}

public class LevelCompletePromptTextTests
{
    /// <summary>Answers the given index and remembers the ranges it was asked for.</summary>
    sealed class PickRandom(int pick) : IRandom
    {
        public readonly List<(int, int)> Asked = new();
        public int Range(int minInclusive, int maxExclusive)
        {
            Asked.Add((minInclusive, maxExclusive));
            return pick;
        }
    }

    /// <summary>
    /// Index 2 picks the last of the three sprites.
    /// </summary>
    readonly PickRandom random = new(2);
    readonly Scene scene;
    readonly Image image;
    readonly LevelCompletePromptText prompt;
    readonly Sprite[] sprites = { new("great"), new("super"), new("wow") };

    /// <summary>
    /// The scene is built on its own services so that the prompt draws from the fixed random
    /// source. It is begun and stepped once here, so the tests start after the components' first
    /// frame.
    /// </summary>
    public LevelCompletePromptTextTests()
    {
        var w = new TestWorld();
        scene = new Scene(new GameServices
        {
            Store = w.Store, Log = w.Log, Analytics = w.Analytics, Haptics = w.Haptics,
            SaveFiles = w.SaveFiles, Random = random, Audio = w.Audio,
        });
        var o = scene.CreateObject("Prompt");
        image = o.AddComponent<Image>();
        prompt = o.AddComponent<LevelCompletePromptText>(p => { p.imageElement = image; p.imageSrites = sprites; });
        scene.Begin();
        scene.Step(TestWorld.Frame);
    }

    /// <summary>
    /// Steps whole frames until the time has passed. The tiny allowance keeps rounding in the
    /// summed frame times from costing an extra frame.
    /// </summary>
    void Seconds(double s)
    {
        double end = scene.Time + s - 1e-6;
        while (scene.Time < end) scene.Step(TestWorld.Frame);
    }

    [Fact]
    public void The_prompt_pops_up_by_half_a_second_holds_until_0_7_and_is_gone_at_1_2()
    {
        // A full scale beforehand proves that ShowPrompts itself sets the scale to zero before
        // growing it.
        image.SceneObject.LocalScale = Vector3.One;

        prompt.ShowPrompts();
        Assert.Equal(Vector3.Zero, image.SceneObject.LocalScale);
        // One draw is made, with the sprite count as the exclusive upper bound.
        Assert.Equal(new[] { (0, 3) }, random.Asked);
        Assert.Same(sprites[2], image.Sprite);

        Seconds(0.5);
        AssertScale(0.7f);
        Seconds(0.2);
        AssertScale(0.7f);
        // This lands at 0.95 s, midway through the shrink from 0.7 to 1.2 s. The check asks only
        // for a size between the ends, so it doesn't fix the easing curve.
        Seconds(0.25);
        Assert.InRange(image.SceneObject.LocalScale.X, 0.01f, 0.69f);
        Seconds(0.25);
        AssertScale(0f);
    }

    [Fact]
    public void Without_shrink_the_prompt_stays_up()
    {
        prompt.shrink = false;
        prompt.ShowPrompts();
        // Two seconds is well past the 1.2 s at which a shrinking prompt is gone.
        Seconds(2);
        AssertScale(0.7f);
    }

    void AssertScale(float s)
    {
        var v = image.SceneObject.LocalScale;
        Assert.Equal(s, v.X, 3);
        Assert.Equal(s, v.Y, 3);
        Assert.Equal(s, v.Z, 3);
    }
}

public class LevelUIElementTests
{
    readonly TestWorld w = new();
    readonly LevelUIElement hud;

    /// <summary>
    /// Three indicators, all hidden and with their fill objects inactive, so whatever a test finds
    /// shown was switched on by the call under test.
    /// </summary>
    public LevelUIElementTests()
    {
        var o = w.Scene.CreateObject("Hud");
        var label = w.Scene.CreateObject("Text", o).AddComponent<TextLabel>();
        var indicators = new LevelIndicator[3];
        for (int i = 0; i < 3; i++)
        {
            var ind = w.Scene.CreateObject("Indicator" + i, o, active: false);
            var fill = w.Scene.CreateObject("Fill", ind, active: false).AddComponent<Image>();
            var back = w.Scene.CreateObject("Back", ind).AddComponent<Image>();
            indicators[i] = new LevelIndicator { indicator = ind, forgroundImage = fill, backgroundImage = back };
        }
        hud = o.AddComponent<LevelUIElement>(h => { h.levelText = label; h.levelIndicators = indicators; });
        w.Scene.Begin();
    }

    /// <summary>
    /// The current stage counts from zero: MakeLevel(7, 2, 1) is level 7 on the second of its two
    /// stages. The stage objects are made inactive; the HUD tests need only their number and the
    /// index.
    /// </summary>
    Level MakeLevel(int id, int stages, int current)
    {
        var o = w.Scene.CreateObject("Level" + id);
        var level = o.AddComponent<Level>(l => { l.levelId = id; l.currentMatchLevel = current; });
        level.matchLevels = new ItemMatchLevel[stages];
        for (int i = 0; i < stages; i++) level.matchLevels[i] = w.Scene.CreateObject("Stage" + i, o, active: false).AddComponent<ItemMatchLevel>();
        return level;
    }

    [Fact]
    public void Initialize_shows_one_indicator_per_stage_and_flips_every_fill_but_the_current_one()
    {
        hud.InitializeElement(MakeLevel(7, 2, 1));

        Assert.Equal("Level 7", hud.levelText.Text);
        Assert.True(hud.levelIndicators[0].indicator.ActiveSelf);
        // A fill has two separate switches, its object's active flag and the image's Enabled flag,
        // and it is drawn only with both on. The earlier stage has its object active but its image
        // disabled, while the current stage keeps its image enabled. The third indicator lies
        // beyond the level's two stages and stays hidden.
        Assert.True(hud.levelIndicators[0].forgroundImage.SceneObject.ActiveSelf);
        Assert.False(hud.levelIndicators[0].forgroundImage.Enabled);
        Assert.True(hud.levelIndicators[1].forgroundImage.Enabled);
        Assert.False(hud.levelIndicators[2].indicator.ActiveSelf);
        Assert.True(hud.levelIndicators[2].forgroundImage.Enabled);
    }

    // Per indicator: '-' hidden, 'o' shown and empty, '#' shown and filled.
    [Theory]
    [InlineData(1, 0, "#--")]
    [InlineData(2, 0, "#o-")]
    [InlineData(2, 1, "##-")]
    [InlineData(3, 1, "##o")]
    [InlineData(3, 2, "###")]
    public void Update_shows_one_indicator_per_stage_filled_up_to_the_current_one(int stages, int current, string expected)
    {
        // Starts from the opposite state, everything shown and each image disabled, so
        // UpdateElement has to hide, empty and enable for itself.
        foreach (var ind in hud.levelIndicators)
        {
            ind.forgroundImage.Enabled = false;
            ind.indicator.SetActive(true);
            ind.forgroundImage.SceneObject.SetActive(true);
        }
        hud.UpdateElement(MakeLevel(1, stages, current));

        // An indicator is shown when its index is below the stage count and filled when it isn't
        // above the current index. With two stages and current 0, the first is filled, the second
        // empty and the third hidden: "#o-".
        Assert.Equal(expected, string.Concat(hud.levelIndicators.Select(i =>
            !i.indicator.ActiveSelf ? '-' : i.forgroundImage.SceneObject.ActiveSelf ? '#' : 'o')));
        // Enabled is set on hidden indicators too; here filled or empty is told by the fill
        // object's active flag alone.
        Assert.All(hud.levelIndicators, ind => Assert.True(ind.forgroundImage.Enabled));
    }

    [Fact]
    public void Disable_foreground_enables_the_fill_just_as_enable_does()
    {
        var ind = hud.levelIndicators[0];
        ind.forgroundImage.Enabled = false;
        // The call takes the image from disabled to enabled, and ToggleIndicator then flips that
        // to disabled. Callers that want the fill off can't rely on this method's name.
        ind.DisableForground();
        Assert.True(ind.forgroundImage.Enabled);
        ind.ToggleIndicator();
        Assert.False(ind.forgroundImage.Enabled);
    }
}
