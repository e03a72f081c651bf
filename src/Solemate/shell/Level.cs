using Solemate.Platform;

namespace Solemate.Shell;

/// <summary>An ordered sequence of stages; its stages are children of its object.</summary>
public sealed class Level : Component
{
    public int levelId;
    public float movementOffset;
    public float matchLevelTransitionDelay;
    public int currentMatchLevel;
    public ItemMatchLevel[] matchLevels = Array.Empty<ItemMatchLevel>();
    public EventList onLevelComplete = new();

    protected internal override void OnStart()
    {
        for (int i = 0; i < matchLevels.Length; i++) matchLevels[i].onLevelCompleteEvent.AddListener(OnMatchLevelComplete);
    }

    /// <summary>Runs 2 s after a stage completed: the next stage, or the end of the level.</summary>
    public void OnMatchLevelComplete()
    {
        var registry = GameRegistry.RegistryInstance;
        registry.soundManager.PlaySound("success");
        var counter = registry.matchesCountUIElement;
        counter.count = 0;
        counter.UpdateElement();
        if (currentMatchLevel >= matchLevels.Length - 1)
        {
            EndLevel();
            return;
        }
        currentMatchLevel += 1;
        TranstionToNextMatchLevel();
    }

    /// <summary>Switches to stage <see cref="currentMatchLevel"/> at once; the camera stays where it is.</summary>
    public void TranstionToNextMatchLevel()
    {
        var registry = GameRegistry.RegistryInstance;
        matchLevels[currentMatchLevel - 1].EndStage();
        var next = matchLevels[currentMatchLevel];
        next.SceneObject.SetActive(true);
        next.StartLevel();
        registry.GetDialogueItem("completeSublevel")!.ShowDialogue();
        registry.levelUIElement.UpdateElement(this);
        registry.levelManager.matchLevel = currentMatchLevel;
    }

    /// <summary>Reports the finish and advances the level number; the last stage stays active until the next level starts.</summary>
    public void EndLevel()
    {
        var registry = GameRegistry.RegistryInstance;
        var manager = registry.levelManager;
        int n = manager.currentLevel;
        var (name, _, finish) = manager.LinesOf(n);
        Scene.Services.Log.Log(finish);
        Scene.Services.Analytics.GameFinished(true, 0, name);
        manager.currentLevel = n + 1;
        registry.gameDataBase.gameData.currentLevel = n + 1;
        // Stored at once: a kill before the next focus loss or teardown must not take the level back.
        registry.gameDataBase.SaveGameData();
        manager.matchLevel = 0;
        registry.GetDialogueItem("complete")!.ShowDialogue();
        registry.soundManager.PlaySound("success");
        onLevelComplete.Invoke();
        // The cutter label is left as it is until the next cutter is counted.
        registry.boxCutterUIElement.count = 0;
    }
}
