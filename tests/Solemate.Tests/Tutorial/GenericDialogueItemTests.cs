/*
 * Checks how dialogue panels open, fade, move and close, and how GameRegistry finds and lists
 * them. AddPanel builds a panel with its rect and canvas group, counts its show and hide events
 * and, unless told otherwise, adds it to the registry. Tests of running behaviour call Scene.Begin
 * and step frames, because a show takes effect one frame after the call. The lookup, list and
 * editor tests call their methods directly without beginning the scene.
 */
using System.Numerics;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Support;
using Solemate.Tutorial;

namespace Solemate.Tests.Tutorial;

[Collection("Statics")]
public class GenericDialogueItemTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the world and the registry are not
    /// shared between tests.
    /// </summary>
    readonly TestWorld w = new();
    readonly GameRegistry registry;

    public GenericDialogueItemTests()
    {
        registry = w.Scene.CreateObject("Registry").AddComponent<GameRegistry>();
    }

    sealed record Panel(GenericDialogueItem Item, CanvasGroup Group, UiRect Rect)
    {
        /// <summary>
        /// These are mutable fields because the listeners added in AddPanel count them up while the
        /// scene runs.
        /// </summary>
        public int Shows, Hides;
    }

    /// <summary>
    /// The init callback runs after the defaults are set, so a test overrides only the values it
    /// cares about. With register set to false the panel exists in the scene but is not in the
    /// registry's list.
    /// </summary>
    Panel AddPanel(string name, string? id = "p", string? group = "g", Action<GenericDialogueItem>? init = null, bool register = true)
    {
        var o = w.Scene.CreateObject(name);
        var rect = o.AddComponent<UiRect>();
        var cg = o.AddComponent<CanvasGroup>();
        var item = o.AddComponent<GenericDialogueItem>(d =>
        {
            d.dialogueId = id;
            d.dialogueGroupId = group;
            d.dialogue = cg;
            // Works as a duration in seconds, so a larger value fades more slowly: 0.25 is
            // complete within 0.3 s, while 2 has barely begun after one frame.
            d.fadeSpeed = 0.25f;
            d.ease = Ease.Linear;
            d.movementDuration = 0.3f;
            d.defaultPosition = new Vector2(0, -400);
            d.animateEndPosition = new Vector2(0, 100);
            init?.Invoke(d);
        });
        var panel = new Panel(item, cg, rect);
        item.onShow.AddListener(() => panel.Shows++);
        item.onHide.AddListener(() => panel.Hides++);
        if (register) registry.genericDialogues.Add(item);
        return panel;
    }

    [Fact]
    public void A_start_open_panel_is_shown_by_itself_and_by_the_registry_so_it_opens_and_auto_closes_twice()
    {
        // Both the panel's own start and the registry act on startOpen, which gives two shows here
        // and, through autoClose, two hides.
        var p = AddPanel("Hello", init: d => { d.startOpen = true; d.autoClose = true; });
        w.Scene.Begin();

        w.Frames(1);
        Assert.False(p.Item.isOpen);
        Assert.Equal(0, p.Shows);
        w.Frames(1);
        Assert.True(p.Item.isOpen);
        Assert.Equal(2, p.Shows);
        Assert.True(p.Group.Interactable && p.Group.BlocksInput);

        w.Seconds(0.3);
        Assert.Equal(1f, p.Group.Alpha, 3);
        // Together with the 0.3 s above this passes the one-second wait. The fade-out then gets
        // its own 0.3 s below.
        w.Seconds(1.0);
        Assert.Equal(2, p.Hides);
        Assert.False(p.Item.isOpen);
        w.Seconds(0.3);
        Assert.Equal(0f, p.Group.Alpha, 3);
        Assert.Equal(2, p.Shows);
    }

    [Fact]
    public void A_closed_panel_starts_hidden_at_its_default_position_whatever_the_scene_set()
    {
        var p = AddPanel("Closed");
        // These values are set before Begin, so the panel's start has to overwrite them.
        p.Group.Alpha = 0.8f;
        p.Rect.AnchoredPosition = new Vector2(50, 50);
        w.Scene.Begin();
        w.Frames(1);

        Assert.Equal(0f, p.Group.Alpha);
        Assert.False(p.Group.Interactable);
        Assert.False(p.Group.BlocksInput);
        Assert.Equal(new Vector2(0, -400), p.Rect.AnchoredPosition);
        Assert.Equal(0, p.Shows);
    }

    [Fact]
    public void Open_and_input_flags_follow_one_frame_after_a_show_not_when_the_fade_ends()
    {
        // After one frame a linear fade over 2 s has reached an alpha of only about 0.008, so the
        // open flag cannot be waiting for the fade.
        var p = AddPanel("Slow", init: d => d.fadeSpeed = 2f);
        w.Scene.Begin();
        w.Frames(1);

        p.Item.ShowDialogue();
        Assert.False(p.Item.isOpen);
        w.Frames(1);
        Assert.True(p.Item.isOpen);
        Assert.Equal(1, p.Shows);
        Assert.True(p.Group.Alpha < 0.1f);

        // A show on an open panel raises onShow again.
        p.Item.ShowDialogue();
        w.Frames(1);
        Assert.Equal(2, p.Shows);
    }

    [Fact]
    public void Auto_close_waits_one_second_of_game_time_and_fades_out_where_the_panel_stands()
    {
        var p = AddPanel("Toast", init: d => { d.autoClose = true; d.animateMovement = true; });
        w.Scene.Begin();
        w.Frames(1);
        // Seconds counts game time, so at half speed each game second takes two real ones. This
        // tells the auto-close wait, which runs on game time, from the fade, which runs on real
        // time.
        w.Scene.TimeScale = 0.5f;

        p.Item.ShowDialogue();
        w.Seconds(0.5); // one real second at half speed
        Assert.True(p.Item.isOpen);
        Assert.Equal(1f, p.Group.Alpha, 3);
        Assert.Equal(new Vector2(0, 100), p.Rect.AnchoredPosition);

        // Game time reaches 1.25 s. The panel closes at 1 s, and the 0.25 s left are 0.5 real
        // seconds, enough for the 0.25 s fade.
        w.Seconds(0.5 + 0.25);
        Assert.False(p.Item.isOpen);
        Assert.Equal(1, p.Hides);
        Assert.Equal(0f, p.Group.Alpha, 3);
        Assert.Equal(new Vector2(0, 100), p.Rect.AnchoredPosition);

        // Only an explicit hide slides it back.
        p.Item.HideDialogue();
        w.Seconds(0.5);
        Assert.Equal(new Vector2(0, -400), p.Rect.AnchoredPosition);
    }

    [Fact]
    public void Fades_run_on_real_time_even_when_the_game_is_paused()
    {
        var p = AddPanel("Pause");
        w.Scene.Begin();
        w.Frames(1);
        w.Scene.TimeScale = 0f;

        p.Item.ShowDialogue();
        // Frames are counted here because game time stands still at scale 0, and a call to Seconds
        // would never end. Thirty frames are half a real second, twice the fade.
        for (int i = 0; i < 30; i++) w.Scene.Step(TestWorld.Frame);
        Assert.Equal(1f, p.Group.Alpha, 3);
        Assert.True(p.Item.isOpen);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    public void Toggle_editor_visibility_hides_only_a_fully_shown_panel(float alpha, float expected)
    {
        var p = AddPanel("Layout");
        // The scene is not begun, so the panel's start does not reset this alpha before the toggle
        // reads it.
        p.Group.Alpha = alpha;
        p.Item.ToggleEditorVisibility();
        Assert.Equal(expected, p.Group.Alpha);
    }

    [Fact]
    public void Lookup_by_id_takes_the_last_panel_with_that_id_and_groups_come_as_new_lists()
    {
        AddPanel("First", id: "fail", group: "end");
        var second = AddPanel("Second", id: "fail", group: "end");
        AddPanel("Other", id: "complete", group: "end");
        AddPanel("Tut", id: "tutorial", group: "help");

        Assert.Same(second.Item, registry.GetDialogueItem("fail"));
        // Ids are compared with case, so "Fail" does not find "fail".
        Assert.Null(registry.GetDialogueItem("Fail"));
        Assert.Null(registry.GetDialogueItem("nothing"));

        var end = registry.GetDialogueGroup("end");
        Assert.Equal(new[] { "First", "Second", "Other" }, end.Select(d => d.SceneObject.Name));
        // Clearing the returned list leaves the registry's four panels in place, so callers may
        // change what they get.
        end.Clear();
        Assert.Equal(4, registry.genericDialogues.Count);
        Assert.Empty(registry.GetDialogueGroup("none"));
        Assert.NotSame(registry.GetDialogueGroup("none"), registry.GetDialogueGroup("none"));
    }

    [Fact]
    public void Updating_the_list_keeps_panels_with_both_ids_and_names_each_one_left_out()
    {
        // None of these panels registers itself in the list, so what it holds afterwards comes
        // from the update alone.
        AddPanel("Complete", id: "complete", group: "end", register: false);
        var noGroup = AddPanel("NoGroup", id: "fail", group: null, register: false);
        AddPanel("NoId", id: null, group: "end", register: false);
        AddPanel("Empty", id: "", group: "", register: false);
        var hidden = AddPanel("Hidden", id: "hidden", group: "end", register: false);
        hidden.Item.SceneObject.SetActive(false);
        // NoGroup lacks a group id, so its entry must be gone after the update, which shows that
        // old entries are not kept.
        registry.genericDialogues.Add(noGroup.Item); // stale entry from an earlier update

        registry.UpdateGenericDialogueList();

        // Hidden has both ids but is inactive, so it is neither listed here nor named in the log
        // below.
        Assert.Equal(new[] { "Complete", "Empty" }, registry.genericDialogues.Select(d => d.SceneObject.Name));
        Assert.Null(registry.GetDialogueItem("fail"));
        Assert.NotNull(registry.GetDialogueItem(""));
        Assert.Equal(new[] { "NoGroup values have not been assigned", "NoId values have not been assigned" }, w.Log.Plain);
    }

    [Fact]
    public void An_unregistered_panel_still_runs_its_own_start()
    {
        var p = AddPanel("Loose", group: null, init: d => d.startOpen = true, register: false);
        w.Scene.Begin();
        w.Frames(2);
        // One show instead of two: outside the registry's list, only the panel's own start opens
        // it.
        Assert.Equal(1, p.Shows);
        Assert.True(p.Item.isOpen);
    }
}
