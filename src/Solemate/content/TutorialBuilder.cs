using System.Numerics;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tutorial;

namespace Solemate.Content;

/// <summary>The tutorial canvas, its blockers, pointer, text and proceed button, wired to the stages they run on.</summary>
sealed class TutorialBuilder(ContentSet content, Scene scene, GameRegistry registry, Level[] builtLevels)
{
    readonly GameContent game = content.Game;
    readonly HudContent hud = content.Hud;

    // The tutorial bubble has no words of its own: it shows while the tutorial's text does, never empty.
    void WrapBubble(TextLabel text)
    {
        var bubble = registry.GetDialogueItem("tutorial");
        if (bubble == null) return;
        var panel = bubble.SceneObject;
        var wrapper = UiBuilder.Fill(panel.Parent!, "Tutorial Bubble Words");
        wrapper.SetSiblingIndex(panel.GetSiblingIndex());
        panel.SetParent(wrapper, keepWorld: false);
        var group = wrapper.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        wrapper.AddComponent<BubbleFollowsText>(b => { b.group = group; b.text = text; });
    }

    // Over the dialogue panels. The blockers catch every tap outside their cut-out, the spot over the target a
    // step points at, so only that target and the proceed button above them can be tapped.
    public void Build()
    {
        var t = game.tutorials;
        var manager = registry.tutorialManager;
        var canvas = UiBuilder.Canvas(scene, "Tutorials", hud.referenceResolution, 20);
        var canvasObject = UiBuilder.Rect(canvas, "Tutorial Canvas", UiBuilder.Center, Vector2.Zero, hud.referenceResolution);
        var canvasRect = canvasObject.GetComponent<UiRect>()!;
        var dim = new Color(0f, 0f, 0f, 0.25f);
        var clear = new Color(0f, 0f, 0f, 0f);
        Image Blocker(string name, Color color) => UiBuilder.Image(UiBuilder.Fill(canvasObject, name, active: false), color);
        // One pair of blockers dims and catches taps; the other only catches them, so that the dim is laid once.
        var blocker = Blocker("Blocker", clear);
        var uiBlocker = Blocker("UI Blocker", dim);
        // The locked-shelf tutorial has no highlight of its own: the spot round its pointer is what it lets through.
        var shelfBlocker = Blocker("Locked Shelf Blocker", clear);
        var shelfUiBlocker = Blocker("Locked Shelf UI Blocker", dim);
        manager.blocker = Blocker("Manager Blocker", dim).SceneObject;
        // The highlight lives on the UI blocker, which is up exactly while a tutorial with a highlight runs.
        // Placed at a shelf object's root, which stands at the foot of what it shows: the highlight reaches up from there.
        var highlight = new Vector2(150f, 130f);
        var foot = new Vector2(0.5f, 0.2f);
        var mask = UiBuilder.Rect(uiBlocker.SceneObject, "Mask", UiBuilder.Center, UiBuilder.Center, foot, Vector2.Zero, highlight);
        UiBuilder.Image(mask, new Color(1f, 1f, 1f, 0.2f), cornerRadius: 24f, raycastTarget: false);
        var pointer = UiBuilder.Rect(canvasObject, "Pointer", UiBuilder.Center, Vector2.Zero, new Vector2(90f, 90f), active: false);
        UiBuilder.Image(pointer, Color.White, new Sprite("cursor"), raycastTarget: false);
        var spot = UiBuilder.Rect(pointer, "Spot", UiBuilder.Center, UiBuilder.Center, foot, Vector2.Zero, highlight);
        var textObject = UiBuilder.Rect(canvasObject, "Text", UiBuilder.Center, t.textPosition, new Vector2(480f, 60f), active: false);
        var text = UiBuilder.Text(textObject, "", 32f, t.textColor);
        WrapBubble(text);
        var (proceed, _) = UiBuilder.Button(canvasObject, "Proceed", UiBuilder.Center, t.proceedPosition, new Vector2(220f, 70f), "OK", hud.accentColor, Color.White, shortcut: "Enter");
        proceed.SceneObject.SetActive(false);
        blocker.Cutout = uiBlocker.Cutout = mask.GetComponent<UiRect>();
        shelfBlocker.Cutout = shelfUiBlocker.Cutout = spot.GetComponent<UiRect>();
        var pointerRect = pointer.GetComponent<UiRect>()!;
        var maskRect = mask.GetComponent<UiRect>()!;

        if (t.introduction is { } ip)
        {
            var stage = builtLevels[ip.level].matchLevels[ip.stage];
            var intro = manager.introductionTutorial;
            intro.level = stage;
            intro.pointer = pointerRect;
            intro.maskgrapghicTransform = maskRect;
            intro.text = text;
            intro.blocker = blocker.SceneObject;
            intro.uiMaskedBlocker = uiBlocker.SceneObject;
            intro.shelfA = stage.shelves[ip.shelfA];
            intro.shelfB = stage.shelves[ip.shelfB];
            intro.CanvasRect = canvasRect;
            stage.onLevelStartEvent.AddListener(manager.StartIntroTutorial);
        }
        if (t.lockedShelf is { } sp)
        {
            var stage = builtLevels[sp.level].matchLevels[sp.stage];
            var s = manager.LockedShelf;
            s.level = stage;
            s.pointer = pointerRect;
            s.text = text;
            s.proceedButton = proceed;
            s.proceedButtonHolder = proceed.SceneObject;
            s.blocker = shelfBlocker.SceneObject;
            s.uiblocker = shelfUiBlocker.SceneObject;
            s.shelf = stage.shelves[sp.shelfA];
            s.locker = s.shelf.locker!;
            s.CanvasRect = canvasRect;
            // Room for the listeners the tutorial adds as its level starts.
            proceed.OnClick.Reserve(proceed.OnClick.Count + 1);
            s.locker.onUnlock.Reserve(s.locker.onUnlock.Count + 1);
            stage.onLevelStartEvent.AddListener(manager.StartLockedShelfTutorial);
        }
        if (t.lockedBox is { } bp)
        {
            var stage = builtLevels[bp.level].matchLevels[bp.stage];
            var b = manager.LockedBox;
            b.level = stage;
            b.pointer = pointerRect;
            b.mask = maskRect;
            b.text = text;
            b.blocker = blocker.SceneObject;
            b.uiblocker = uiBlocker.SceneObject;
            b.cutterShelf = stage.shelves[bp.shelfA];
            b.boxShelf = stage.shelves[bp.shelfB];
            b.CanvasRect = canvasRect;
            stage.onLevelStartEvent.AddListener(manager.StartLockedBoxTutorial);
        }
    }
}
