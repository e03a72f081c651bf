using System.Globalization;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;

namespace Solemate.Tutorial;

/// <summary>Points at the cutters, says how many open the sealed box, and highlights the box while it opens.</summary>
public sealed class LockedBoxTutorial
{
    public bool tutorialCompleted;
    public ItemMatchLevel level = null!;
    public UiRect pointer = null!;
    public UiRect mask = null!;
    public TextLabel text = null!;
    public LockedItemBox lockedBox = null!;
    public SceneObject blocker = null!;
    public SceneObject uiblocker = null!;
    public ItemShelf cutterShelf = null!;
    public ItemShelf boxShelf = null!;
    public UiRect CanvasRect = null!;
    Tween? pointerTween;

    public void StartStepOne()
    {
        TutorialPointer.ShowPanel();
        pointer.SceneObject.SetActive(true);
        text.SceneObject.SetActive(true);
        blocker.SetActive(true);
        uiblocker.SetActive(true);
        // Whatever the scene set, the box is the one on the shelf now.
        lockedBox = TutorialPointer.FirstObject(boxShelf).GetChild(0).GetComponent<LockedItemBox>()!;
        pointerTween = TutorialPointer.Pulse(pointer);
        text.Text = "Collect " + lockedBox.requiredToUnlock.ToString(CultureInfo.InvariantCulture) + " cutters to open sealed Boxes";
        PositionPointer(TutorialPointer.FirstObject(cutterShelf), mask);
        lockedBox.onBoxOpen.AddListener(StopStepTwo);
    }

    /// <summary>The cutters suffice and the box starts to open: the highlight moves to it.</summary>
    public void StartStepTwo()
    {
        TutorialPointer.ShowPanel();
        pointer.SceneObject.SetActive(false);
        text.Text = "";
        PositionPointer(TutorialPointer.FirstObject(boxShelf), mask);
    }

    public void StopStepTwo()
    {
        pointerTween?.Kill();
        blocker.SetActive(false);
        uiblocker.SetActive(false);
        pointer.SceneObject.SetActive(false);
        text.SceneObject.SetActive(false);
        TutorialPointer.HidePanel();
        tutorialCompleted = true;
        GameRegistry.RegistryInstance.gameDataBase.SaveLockBoxTutorial();
    }

    public void PositionPointer(SceneObject target, UiRect maskRect)
    {
        TutorialPointer.Place(target, pointer, CanvasRect);
        TutorialPointer.Place(target, maskRect, CanvasRect);
    }
}
