using Solemate.Board;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Shelves;

namespace Solemate.Tutorial;

/// <summary>The first tutorial: tap a pair on one shelf, then the pair that matches it on another.</summary>
public sealed class IntroductionTutorial
{
    public bool tutorialCompleted;
    public ItemMatchLevel level = null!;
    public UiRect pointer = null!;
    public UiRect maskgrapghicTransform = null!;
    public TextLabel text = null!;
    public SceneObject blocker = null!;
    public SceneObject uiMaskedBlocker = null!;
    public ItemShelf shelfA = null!;
    public ItemShelf shelfB = null!;
    Tween? pointerTween;
    public UiRect CanvasRect = null!;
    // The steps as listeners, made with the tutorial rather than at the taps that add them.
    readonly Action startStepTwo, startStepThree;

    public IntroductionTutorial()
    {
        startStepTwo = StartStepTwo;
        startStepThree = StartStepThree;
    }

    public void StartStepOne()
    {
        TutorialPointer.ShowPanel();
        blocker.SetActive(true);
        uiMaskedBlocker.SetActive(true);
        pointer.SceneObject.SetActive(true);
        text.SceneObject.SetActive(true);
        text.Text = "Tap to select a Shoe Pair";
        pointerTween = TutorialPointer.Pulse(pointer);
        var first = TutorialPointer.FirstObject(shelfA);
        PositionPointer(first, pointer);
        PositionPointer(first, maskgrapghicTransform);
        // A quick player may have taken a pair while the camera slid in: a step waiting for a tap on it would
        // keep the blockers up over the board for good.
        if (Taken(shelfA))
        {
            StartStepTwo();
            return;
        }
        if (!Taken(shelfB)) TutorialPointer.FirstObject(shelfB).GetComponent<BoxCollider>()!.Enabled = false;
        first.GetComponent<GenericItemShelfObject>()!.onObjectSelected.AddListener(startStepTwo);
    }

    // Taken once its front pair is on its way to the tray, before the shelf counts it after the jump.
    bool Taken(ItemShelf shelf)
    {
        if (shelf.itemSelectionCount > 0) return true;
        var first = TutorialPointer.FirstObject(shelf);
        var pair = first.ChildCount > 0 ? first.GetChild(0).GetComponent<ItemPair>() : null;
        return pair != null && level.matchManager.itemPairRefrences.Contains(pair);
    }

    public void StartStepTwo()
    {
        if (Taken(shelfB))
        {
            StartStepThree();
            return;
        }
        text.Text = "Select matching Matching pair";
        var second = TutorialPointer.FirstObject(shelfB);
        second.GetComponent<BoxCollider>()!.Enabled = true;
        PositionPointer(second, pointer);
        PositionPointer(second, maskgrapghicTransform);
        second.GetComponent<GenericItemShelfObject>()!.onObjectSelected.AddListener(startStepThree);
    }

    // Saved at the second tap, before that pair reaches the tray.
    public void StartStepThree()
    {
        tutorialCompleted = true;
        GameRegistry.RegistryInstance.gameDataBase.SaveIntrotutorialData(true);
        pointerTween?.Kill();
        blocker.SetActive(false);
        uiMaskedBlocker.SetActive(false);
        pointer.SceneObject.SetActive(false);
        text.SceneObject.SetActive(false);
        TutorialPointer.HidePanel();
    }

    public void PositionPointer(SceneObject target, UiRect rectTransform) => TutorialPointer.Place(target, rectTransform, CanvasRect);
}
