using Solemate.Platform;
using Solemate.Shell;
using Solemate.Shelves;

namespace Solemate.Tutorial;

/// <summary>
/// Owns the three one-time tutorials: their start gates (bound to stage start events by the scene), and the two
/// notifications that move the lock tutorials on to their second step.
/// </summary>
public sealed class TutorialManager : Component
{
    public bool tutorialRunning;
    public IntroductionTutorial introductionTutorial = new();
    LockedShelfTutorial lockedShelfTutorial = new();
    LockedBoxTutorial LockedBoxTutorial = new();
    public SceneObject blocker = null!;

    const float BlockerSeconds = 1f;

    /// <summary>The locked-shelf record, for the scene builder.</summary>
    public LockedShelfTutorial LockedShelf => lockedShelfTutorial;
    /// <summary>The locked-box record, for the scene builder.</summary>
    public LockedBoxTutorial LockedBox => LockedBoxTutorial;

    static GameRegistry Registry => GameRegistry.RegistryInstance;

    protected internal override void OnEnable()
    {
        LockerItem.OnReachedUnlockCount.Subscribe(StartLockedShelfTutorialStepTwo);
        LockedItemBox.onCanOpenBox.Subscribe(StartLockedBoxTutorialStepTwo);
    }

    protected internal override void OnDisable()
    {
        LockerItem.OnReachedUnlockCount.Unsubscribe(StartLockedShelfTutorialStepTwo);
        LockedItemBox.onCanOpenBox.Unsubscribe(StartLockedBoxTutorialStepTwo);
    }

    public void StartIntroTutorial()
    {
        introductionTutorial.tutorialCompleted = Registry.gameDataBase.IsIntroTutorialComplete();
        if (!introductionTutorial.tutorialCompleted) introductionTutorial.StartStepOne();
    }

    public void StartLockedShelfTutorial()
    {
        lockedShelfTutorial.tutorialCompleted = Registry.gameDataBase.IsLockShelfTutorialCompelete();
        if (!lockedShelfTutorial.tutorialCompleted) lockedShelfTutorial.StartStepOne();
    }

    // The flag is not reloaded: it is what the gate or the tutorial's own end left.
    public void StartLockedShelfTutorialStepTwo()
    {
        if (lockedShelfTutorial.tutorialCompleted) return;
        if (Registry.levelManager.GetCurrentLevel() != lockedShelfTutorial.level) return;
        ToggleBlocker();
        lockedShelfTutorial.StartStepTwo();
    }

    public void StartLockedBoxTutorial()
    {
        LockedBoxTutorial.tutorialCompleted = Registry.gameDataBase.IsLockBoxTutorialComplete();
        if (LockedBoxTutorial.tutorialCompleted) return;
        if (Registry.levelManager.GetCurrentLevel() != LockedBoxTutorial.level) return;
        LockedBoxTutorial.StartStepOne();
    }

    public void StartLockedBoxTutorialStepTwo()
    {
        if (LockedBoxTutorial.tutorialCompleted) return;
        if (Registry.levelManager.GetCurrentLevel() != LockedBoxTutorial.level) return;
        LockedBoxTutorial.StartStepTwo();
    }

    /// <summary>Two of these started within the second overlap: the first to end switches the blocker off.</summary>
    public void ToggleBlocker()
    {
        StartRoutine(BlockerSeconds, BlockerOff, this);
        blocker.SetActive(true);
    }

    static readonly Action<object> BlockerOff = static t => ((TutorialManager)t).blocker.SetActive(false);
}
