/*
 * Drives the introduction, locked shelf and locked box tutorials on a small two-shelf stage and
 * checks what they show, block and save. Tests call Make, which wires scene objects to a
 * TutorialManager and normally starts the level, then raise notifications or selection events in
 * place of real taps, let time pass with Level.Seconds, and read the result from the Rig. Placed
 * works out separately where a pointer or mask should stand. The notifications are static, so they
 * outlive a test's world and have to be emptied between tests.
 */
using System.Numerics;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Shelves;
using Solemate.Tests.Shell;
using Solemate.Tests.Support;
using Solemate.Tutorial;

namespace Solemate.Tests.Shelves;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters because a Raise on a static
/// notification reaches whatever is listening, including a manager built by another running test.
/// </summary>
[Collection("Statics")]
public sealed class TutorialTests : IDisposable
{
    readonly TestWorld world = new();
    static readonly Vector2 CanvasSize = new(540f, 960f);

    /// <summary>
    /// xUnit builds a new instance for each test and disposes it afterwards. Without the clearing,
    /// managers of finished tests would stay subscribed and answer the next test's Raise.
    /// </summary>
    public void Dispose()
    {
        LockerItem.OnReachedUnlockCount.Clear();
        LockerItem.OnUnlockCount.Clear();
        LockedItemBox.onCanOpenBox.Clear();
        MatchesCountUIElement.onCountMatch.Clear();
        ItemMatchLevel.OnLevelReset.Clear();
    }

    sealed class Rig
    {
        public LevelRig Level = null!;
        public TutorialManager Manager = null!;
        public IntroductionTutorial Intro = null!;
        public GenericDialogueItem Panel = null!;
        /// <summary>
        /// Counted by listeners on the panel's own events. Counts rather than flags let a test tell
        /// a repeated show from a single one.
        /// </summary>
        public int PanelShows, PanelHides;
        public UiRect Pointer = null!, Mask = null!;
        public TextLabel Text = null!;
        public SceneObject Blocker = null!, UiBlocker = null!, ManagerBlocker = null!;
        public ItemMatchLevel Stage => Level.Stage(1, 0);
        public Scene Scene => Level.Scene;
    }

    /// <summary>
    /// The lock has to be set before level.Start, so that the stage starts with its second shelf
    /// already locked.
    /// </summary>
    Rig Make(bool start = true, bool lockSecondShelf = false)
    {
        LevelRig.SaveLevel(world.Store, 1);
        // The second shelf mirrors the first: 0,1 faces 1,0 and 2,3 faces 3,2, so selecting both
        // front pairs makes a match. The other level only needs to exist and gets a single empty
        // shelf.
        var level = new LevelRig(world.Services, levelEntries: 2, stagesPerLevel: 1,
            shelves: (l, _) => l == 1 ? new[] { "0,1 2,3", "1,0 3,2" } : new[] { "" });
        var r = new Rig { Level = level };
        var scene = level.Scene;
        var canvas = scene.Find("Canvas")!;
        var panelObject = scene.CreateObject("Panel tutorial", canvas);
        panelObject.AddComponent<UiRect>();
        var group = panelObject.AddComponent<CanvasGroup>();
        r.Panel = panelObject.AddComponent<GenericDialogueItem>(d => { d.dialogueId = "tutorial"; d.dialogueGroupId = "messages"; d.dialogue = group; d.fadeSpeed = 0.2f; });
        r.Panel.onShow.AddListener(() => r.PanelShows++);
        r.Panel.onHide.AddListener(() => r.PanelHides++);
        level.Registry.genericDialogues.Add(r.Panel);

        // Placed scales by the same CanvasSize, so this size and that calculation have to stay
        // equal.
        var canvasRect = scene.CreateObject("Tutorial Canvas", canvas).AddComponent<UiRect>(u => u.SizeDelta = CanvasSize);
        // Pointer, text and blockers start inactive, so finding one active later proves that a
        // tutorial switched it on. The mask starts active, and the tests check only its position.
        r.Pointer = scene.CreateObject("Pointer", canvasRect.SceneObject, active: false).AddComponent<UiRect>();
        r.Mask = scene.CreateObject("Mask", canvasRect.SceneObject).AddComponent<UiRect>();
        r.Text = scene.CreateObject("Text", canvasRect.SceneObject, active: false).AddComponent<TextLabel>();
        r.Blocker = scene.CreateObject("Blocker", active: false);
        r.UiBlocker = scene.CreateObject("UiBlocker", canvasRect.SceneObject, active: false);
        r.ManagerBlocker = scene.CreateObject("ManagerBlocker", active: false);
        var stage = r.Stage;
        r.Intro = new IntroductionTutorial
        {
            level = stage, pointer = r.Pointer, maskgrapghicTransform = r.Mask, text = r.Text, blocker = r.Blocker,
            uiMaskedBlocker = r.UiBlocker, shelfA = stage.shelves[0], shelfB = stage.shelves[1], CanvasRect = canvasRect,
        };
        r.Manager = scene.CreateObject("Tutorials").AddComponent<TutorialManager>(m =>
        {
            m.introductionTutorial = r.Intro;
            m.blocker = r.ManagerBlocker;
            // The tutorials share one pointer, text, blocker and UI blocker, so the Rig's fields
            // serve whichever is running. The manager's own blocker is a separate object, which
            // lets tests tell its short message from a tutorial step.
            var s = m.LockedShelf;
            s.level = stage; s.pointer = r.Pointer; s.text = r.Text; s.blocker = r.Blocker; s.uiblocker = r.UiBlocker;
            s.shelf = stage.shelves[1]; s.locker = stage.shelves[1].locker!; s.CanvasRect = canvasRect;
            var holder = scene.CreateObject("Proceed", canvasRect.SceneObject, active: false);
            s.proceedButtonHolder = holder;
            s.proceedButton = holder.AddComponent<Button>();
            var b = m.LockedBox;
            b.level = stage; b.pointer = r.Pointer; b.mask = r.Mask; b.text = r.Text; b.blocker = r.Blocker; b.uiblocker = r.UiBlocker;
            b.cutterShelf = stage.shelves[0]; b.boxShelf = stage.shelves[1]; b.CanvasRect = canvasRect;
        });
        level.Registry.tutorialManager = r.Manager;
        if (lockSecondShelf)
        {
            var shelf = stage.shelves[1];
            shelf.isLocked = true;
            // Three calls of AddmatchPoints reach this count, and the tutorial's text quotes the
            // same number.
            shelf.unlockScore = 3;
            shelf.locker!.SceneObject.AddComponent<BoxCollider>();
        }
        if (start)
        {
            level.Start();
            level.Seconds(0.6);
        }
        return r;
    }

    static SceneObject First(ItemShelf shelf) => shelf.dynamicObjects[0].object_;
    /// <summary>
    /// Invokes the selection event directly, without a ray or collider, so a disabled collider does
    /// not stop it. Tests that care about blocked input check the collider's Enabled themselves.
    /// </summary>
    static void Tap(ItemShelf shelf) => First(shelf).GetComponent<GenericItemShelfObject>()!.onObjectSelected.Invoke();

    /// <summary>
    /// Follows the whole path: the pointer stands on shelf A's pair, moves to shelf B's when the
    /// first is selected, and everything is put away and saved when the second is selected.
    /// </summary>
    [Fact]
    public void The_introduction_runs_its_three_steps_and_saves_its_flag_once()
    {
        var r = Make();
        var stage = r.Stage;
        r.Manager.StartIntroTutorial();
        r.Level.Seconds(0.1);

        Assert.Equal(1, r.PanelShows);
        Assert.True(r.Blocker.ActiveSelf && r.UiBlocker.ActiveSelf && r.Pointer.SceneObject.ActiveSelf && r.Text.SceneObject.ActiveSelf);
        Assert.Equal("Tap to select a Shoe Pair", r.Text.Text);
        Assert.Equal(Placed(r, First(stage.shelves[0])), r.Pointer.AnchoredPosition);
        Assert.Equal(r.Pointer.AnchoredPosition, r.Mask.AnchoredPosition);
        // The second pair must not be selectable during step one. Its collider comes back on once
        // the first pair is tapped.
        Assert.False(First(stage.shelves[1]).GetComponent<BoxCollider>()!.Enabled);

        // Kept in a variable so that the later checks and the second selection use the same
        // object, whatever the shelf's list holds by then.
        var b = First(stage.shelves[1]);
        Tap(stage.shelves[0]);
        Assert.Equal("Select matching Matching pair", r.Text.Text);
        Assert.True(b.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(Placed(r, b), r.Pointer.AnchoredPosition);
        Assert.Equal(Placed(r, b), r.Mask.AnchoredPosition);
        Assert.False(r.Intro.tutorialCompleted);

        r.Level.Seconds(0.3);
        b.GetComponent<GenericItemShelfObject>()!.onObjectSelected.Invoke();
        Assert.True(r.Intro.tutorialCompleted);
        Assert.Equal(1, world.Store.GetInt(GameDataBase.introductionTutorialKey, 0));
        Assert.True(r.Level.Record.isIntroTutorialComplete);
        Assert.False(r.Blocker.ActiveSelf || r.UiBlocker.ActiveSelf || r.Pointer.SceneObject.ActiveSelf || r.Text.SceneObject.ActiveSelf);
        var scale = r.Pointer.SceneObject.LocalScale;
        r.Level.Seconds(0.2);
        Assert.Equal(1, r.PanelHides);
        Assert.Equal(scale, r.Pointer.SceneObject.LocalScale); // the pulse stopped where it was
        // A scale strictly between 0.9 and 1 shows that the pulse had really begun, so the
        // equality above is not that of a pointer that never pulsed.
        Assert.True(scale.X < 1f && scale.X > 0.9f);

        r.Manager.StartIntroTutorial(); // flag saved: nothing more than copying it
        r.Level.Seconds(0.1);
        Assert.Equal(1, r.PanelShows);
    }

    /// <summary>
    /// Viewport coordinates run from 0 to 1 from the bottom left, while the anchored position is
    /// measured from the canvas centre, so half the canvas is taken off. For example (0.75, 0.5)
    /// gives 405 - 270 = 135 across and 480 - 480 = 0 up.
    /// </summary>
    static Vector2 Placed(Rig r, SceneObject target)
    {
        var v = r.Level.Camera.WorldToViewportPoint(target.Position);
        return new Vector2(v.X * CanvasSize.X - CanvasSize.X / 2f, v.Y * CanvasSize.Y - CanvasSize.Y / 2f);
    }

    [Fact]
    public void A_pointer_over_the_view_centre_is_at_the_origin_and_one_at_the_bottom_left_at_minus_half_the_canvas()
    {
        var r = Make();
        var cam = r.Level.Camera;
        var centre = r.Scene.CreateObject("Centre");
        // Five units along the camera's own forward axis, turned into world space by its rotation,
        // lies on the centre line of the view however the camera is tilted.
        centre.Position = cam.SceneObject.Position + Vector3.Transform(new Vector3(0f, 0f, 5f), cam.SceneObject.Rotation);
        r.Intro.PositionPointer(centre, r.Pointer);
        Assert.True(Vector2.Distance(Vector2.Zero, r.Pointer.AnchoredPosition) < 0.01f);

        var corner = r.Scene.CreateObject("Corner");
        var ray = cam.ViewportPointToRay(Vector2.Zero);
        // Any point on the ray through viewport (0, 0) projects to the bottom left corner, so the
        // distance of 5 is free. The expected position is (-270, -480), with a small tolerance for
        // the round trip through the projection.
        corner.Position = ray.Origin + ray.Direction * 5f;
        r.Intro.PositionPointer(corner, r.Pointer);
        Assert.True(Vector2.Distance(-CanvasSize / 2f, r.Pointer.AnchoredPosition) < 0.1f);
    }

    [Fact]
    public void The_locked_box_gate_on_another_stage_shows_nothing_but_copies_the_flag()
    {
        var r = Make();
        r.Manager.LockedBox.level = r.Level.Stage(0, 0);
        // The store says not done while the field below says done. The field reading false
        // afterwards therefore proves that it was overwritten from the store.
        world.Store.SetInt(GameDataBase.lockedBoxTutorialKey, 0);
        r.Manager.LockedBox.tutorialCompleted = true;
        r.Manager.StartLockedBoxTutorial();
        Assert.False(r.Manager.LockedBox.tutorialCompleted);
        Assert.False(r.Blocker.ActiveSelf);
        r.Level.Seconds(0.1);
        Assert.Equal(0, r.PanelShows);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Reached_unlock_count_shows_the_managers_blocker_for_a_second_only_while_the_shelf_tutorial_is_not_done(bool done, bool shows)
    {
        var r = Make();
        // The saved flag and the field are set to agree, so the case holds whichever of the two is
        // consulted.
        if (done) world.Store.SetInt(GameDataBase.lockedShelfTutorialKey, 1);
        r.Manager.LockedShelf.tutorialCompleted = done;
        LockerItem.OnReachedUnlockCount.Raise();
        Assert.Equal(shows, r.ManagerBlocker.ActiveSelf);
        Assert.Equal(shows, r.Text.SceneObject.ActiveSelf);
        if (shows) Assert.Equal("Tap to unlock", r.Text.Text);
        // The two waits bracket one second: the blocker is still up at 0.9 and gone by 1.05.
        r.Level.Seconds(0.9);
        Assert.Equal(shows, r.ManagerBlocker.ActiveSelf);
        r.Level.Seconds(0.15);
        Assert.False(r.ManagerBlocker.ActiveSelf);
    }

    [Fact]
    public void A_disabled_manager_hears_no_notification()
    {
        var r = Make();
        // Make has already run the level with the manager enabled, so this covers switching off a
        // manager that was live. For an unfinished shelf tutorial the first Raise would otherwise
        // turn on ManagerBlocker.
        r.Manager.Enabled = false;
        LockerItem.OnReachedUnlockCount.Raise();
        LockedItemBox.onCanOpenBox.Raise();
        Assert.False(r.ManagerBlocker.ActiveSelf);
        Assert.False(r.Pointer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_locked_shelf_tutorial_ends_and_saves_when_the_lock_opens_without_ever_saying_tap_to_unlock()
    {
        var r = Make(lockSecondShelf: true);
        var s = r.Manager.LockedShelf;
        var texts = new List<string>();
        r.Manager.StartLockedShelfTutorial();
        texts.Add(r.Text.Text);
        Assert.Equal("Match 3 pairs to unlock", r.Text.Text);
        Assert.True(s.proceedButtonHolder.ActiveSelf && r.Blocker.ActiveSelf && r.UiBlocker.ActiveSelf);
        Assert.Equal(Placed(r, First(r.Stage.shelves[1])), r.Pointer.AnchoredPosition);
        r.Level.Seconds(0.1);
        Assert.Equal(1, r.PanelShows);

        s.proceedButton.OnClick.Invoke();
        Assert.False(s.proceedButtonHolder.ActiveSelf || r.Blocker.ActiveSelf || r.UiBlocker.ActiveSelf || r.Pointer.SceneObject.ActiveSelf || r.Text.SceneObject.ActiveSelf);
        // Proceed clears the overlay but leaves the panel open. The wait gives a mistaken hide
        // time to show up before isOpen is read.
        r.Level.Seconds(0.3);
        Assert.True(r.Panel.isOpen);

        // The third point meets the unlock score, and the lock, the flag and the save are all
        // checked with no time passing in between.
        for (int i = 0; i < 3; i++) r.Stage.AddmatchPoints();
        texts.Add(r.Text.Text);
        Assert.False(r.Stage.shelves[1].isLocked);
        Assert.True(s.tutorialCompleted);
        Assert.Equal(1, world.Store.GetInt(GameDataBase.lockedShelfTutorialKey, 0));
        Assert.False(r.ManagerBlocker.ActiveSelf); // the manager found it done
        Assert.DoesNotContain("Tap to unlock", texts);
        r.Level.Seconds(0.3);
        Assert.False(r.Panel.isOpen);
    }

    /// <summary>
    /// Completion and the proceed tap clean up different things. The opening lock removes only the
    /// blocker, and the button must still work after the tutorial is complete so that the player
    /// can dismiss the rest.
    /// </summary>
    [Fact]
    public void A_lock_opening_before_the_proceed_tap_leaves_the_button_and_ui_blocker_until_tapped()
    {
        var r = Make(lockSecondShelf: true);
        var s = r.Manager.LockedShelf;
        r.Manager.StartLockedShelfTutorial();
        for (int i = 0; i < 3; i++) r.Stage.AddmatchPoints();
        Assert.True(s.tutorialCompleted);
        Assert.False(r.Blocker.ActiveSelf);
        Assert.True(s.proceedButtonHolder.ActiveSelf && r.UiBlocker.ActiveSelf);
        s.proceedButton.OnClick.Invoke();
        Assert.False(s.proceedButtonHolder.ActiveSelf || r.UiBlocker.ActiveSelf);
    }

    /// <summary>
    /// Call this before StartLockedBoxTutorial, which looks the box up on the front object of the
    /// box shelf. The component is left disabled, and the test raises its notifications by hand to
    /// choose their moment.
    /// </summary>
    LockedItemBox SealBox(Rig r, int need)
    {
        var holder = First(r.Stage.shelves[1]).GetChild(0);
        return holder.AddComponent<LockedItemBox>(b => { b.requiredToUnlock = need; b.Enabled = false; });
    }

    [Fact]
    public void The_locked_box_tutorial_counts_the_cutters_moves_to_the_box_and_ends_when_it_opens()
    {
        var r = Make();
        var box = SealBox(r, 3);
        var b = r.Manager.LockedBox;
        r.Manager.StartLockedBoxTutorial();
        Assert.Same(box, b.lockedBox);
        Assert.Equal("Collect 3 cutters to open sealed Boxes", r.Text.Text);
        Assert.True(r.Blocker.ActiveSelf && r.UiBlocker.ActiveSelf && r.Pointer.SceneObject.ActiveSelf);
        // Shelf 0 holds ordinary pairs here. The tutorial points at the front object of its
        // cutterShelf without regard to what it is.
        var onCutters = Placed(r, First(r.Stage.shelves[0]));
        Assert.Equal(onCutters, r.Pointer.AnchoredPosition);
        Assert.Equal(onCutters, r.Mask.AnchoredPosition);
        r.Level.Seconds(0.1);

        LockedItemBox.onCanOpenBox.Raise();
        LockedItemBox.onCanOpenBox.Raise(); // each arrival shows the panel again
        r.Level.Seconds(0.1);
        Assert.False(r.Pointer.SceneObject.ActiveSelf);
        Assert.True(r.Text.SceneObject.ActiveSelf);
        Assert.Equal("", r.Text.Text);
        Assert.Equal(Placed(r, First(r.Stage.shelves[1])), r.Mask.AnchoredPosition);
        // One show from the start and one from each of the two raises.
        Assert.Equal(3, r.PanelShows);

        box.onBoxOpen.Invoke();
        Assert.True(b.tutorialCompleted);
        Assert.Equal(1, world.Store.GetInt(GameDataBase.lockedBoxTutorialKey, 0));
        Assert.False(r.Blocker.ActiveSelf || r.UiBlocker.ActiveSelf || r.Pointer.SceneObject.ActiveSelf || r.Text.SceneObject.ActiveSelf);
        // A late arrival after completion must be ignored: the count stays at 3 and the panel
        // stays closed.
        LockedItemBox.onCanOpenBox.Raise();
        r.Level.Seconds(0.3);
        Assert.Equal(3, r.PanelShows);
        Assert.False(r.Panel.isOpen);
    }

    /// <summary>
    /// No box is sealed and no tutorial is started here, so the single panel show can only come
    /// from the notification.
    /// </summary>
    [Fact]
    public void Can_open_box_on_the_tutorial_stage_starts_step_two_even_without_step_one()
    {
        var r = Make();
        LockedItemBox.onCanOpenBox.Raise();
        Assert.Equal("", r.Text.Text);
        Assert.False(r.Manager.LockedBox.tutorialCompleted);
        r.Level.Seconds(0.1);
        Assert.Equal(1, r.PanelShows);
    }
}
