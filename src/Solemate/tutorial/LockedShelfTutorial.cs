using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;

namespace Solemate.Tutorial;

/// <summary>Points at a locked shelf and says that matches open it; ends when its lock opens.</summary>
public sealed class LockedShelfTutorial
{
    public bool tutorialCompleted;
    public ItemMatchLevel level = null!;
    public UiRect pointer = null!;
    public TextLabel text = null!;
    public Button proceedButton = null!;
    public SceneObject proceedButtonHolder = null!;
    public SceneObject blocker = null!;
    public SceneObject uiblocker = null!;
    public LockerItem locker = null!;
    public ItemShelf shelf = null!;
    public UiRect CanvasRect = null!;
    Tween? pointerTween;
    // The steps' ends as listeners, made with the tutorial rather than as its level starts.
    readonly Action stopStepOne, stopStepTwo;

    public LockedShelfTutorial()
    {
        stopStepOne = StopStepOne;
        stopStepTwo = StopStepTwo;
    }

    /// <summary>Step one's text, fixed: it does not read the lock's count, so the lock must need this many.</summary>
    public const string StepOneText = "Match 3 pairs to unlock";
    public const int StepOneCount = 3;

    public void StartStepOne()
    {
        TutorialPointer.ShowPanel();
        blocker.SetActive(true);
        uiblocker.SetActive(true);
        pointer.SceneObject.SetActive(true);
        text.SceneObject.SetActive(true);
        text.Text = StepOneText;
        PositionPointer(TutorialPointer.FirstObject(shelf));
        pointerTween = TutorialPointer.Pulse(pointer);
        proceedButtonHolder.SetActive(true);
        proceedButton.OnClick.AddListener(stopStepOne);
        locker.onUnlock.AddListener(stopStepTwo);
    }

    /// <summary>The panel stays open and the pulse runs on, hidden; the player plays on.</summary>
    public void StopStepOne()
    {
        proceedButtonHolder.SetActive(false);
        blocker.SetActive(false);
        uiblocker.SetActive(false);
        pointer.SceneObject.SetActive(false);
        text.SceneObject.SetActive(false);
    }

    // No pulse and no blocker of its own: the manager shows its blocker for a second.
    public void StartStepTwo()
    {
        TutorialPointer.ShowPanel();
        pointer.SceneObject.SetActive(true);
        text.SceneObject.SetActive(true);
        text.Text = "Tap to unlock";
        PositionPointer(TutorialPointer.FirstObject(shelf));
    }

    // The button and the UI blocker are left to the proceed button.
    public void StopStepTwo()
    {
        pointerTween?.Kill();
        blocker.SetActive(false);
        pointer.SceneObject.SetActive(false);
        text.SceneObject.SetActive(false);
        TutorialPointer.HidePanel();
        tutorialCompleted = true;
        GameRegistry.RegistryInstance.gameDataBase.SaveLockShelTutorial();
    }
    public void PositionPointer(SceneObject target) => TutorialPointer.Place(target, pointer, CanvasRect);
}
