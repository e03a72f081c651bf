using System.Globalization;
using System.Numerics;
using Solemate.Hud;
using Solemate.Platform;

namespace Solemate.Shell;

/// <summary>Decides which level and which stage of it is played. Level number n plays entry n of <see cref="levels"/>.</summary>
public sealed class LevelManager : Component
{
    public int currentLevel;
    public int matchLevel;
    public ThemeManager themeManager = null!;
    public Level[] levels = Array.Empty<Level>();

    /// <summary>Set by the first failure of a level attempt; a level start or an in-place stage reset clears it.</summary>
    public bool failureReported;

    const float CameraJump = 2f;
    const float CameraPanDuration = 0.2f;

    public static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    // Every level's line, name and log lines, made as the scene is built (see PrepareTexts), so that no level's start
    // or end makes a string.
    string[] labels = [], names = [], startLines = [], failLines = [], finishLines = [];

    /// <summary>Makes the texts of every level of <see cref="levels"/> and of the number past the last.</summary>
    internal void PrepareTexts()
    {
        int n = levels.Length + 1;
        (labels, names, startLines, failLines, finishLines) = (new string[n], new string[n], new string[n], new string[n], new string[n]);
        for (int i = 0; i < n; i++)
        {
            labels[i] = LevelText(i);
            names[i] = LevelName(i);
            startLines[i] = "Event Game Start - " + names[i];
            failLines[i] = "Event Game Fail - (False, 0, " + names[i] + ")";
            finishLines[i] = "Event Game Finished - (True, 0, " + names[i] + ")";
        }
    }

    bool Prepared(int level) => level >= 0 && level < labels.Length;

    /// <summary>"Level N".</summary>
    public string LevelLabel(int level) => Prepared(level) ? labels[level] : LevelText(level);

    static string LevelText(int level) => "Level " + Decimal(level);

    /// <summary>The level name sent with every analytics event.</summary>
    public static string LevelName(int n) => "Level_" + Decimal(n);

    /// <summary>A level's name and its log lines for a fail and a finish.</summary>
    internal (string Name, string Fail, string Finish) LinesOf(int level)
    {
        if (Prepared(level)) return (names[level], failLines[level], finishLines[level]);
        string name = LevelName(level);
        return (name, "Event Game Fail - (False, 0, " + name + ")", "Event Game Finished - (True, 0, " + name + ")");
    }

    protected internal override void OnStart()
    {
        var data = GameRegistry.RegistryInstance.gameDataBase.gameData;
        currentLevel = data.currentLevel;
        StartLevel();
        // The saved coins arrive a moment later; from them on, the game's payments find their labels made.
        Hud.CurrencyManager.instance?.PreparePath(currentLevel, data.currency);
    }

    /// <summary>Starts level <see cref="currentLevel"/> at stage <see cref="matchLevel"/>; a number outside the list plays level 1.</summary>
    public void StartLevel()
    {
        var registry = GameRegistry.RegistryInstance;
        var camera = Scene.MainCamera!.SceneObject;
        camera.Position += new Vector3(CameraJump, 0f, 0f);
        themeManager.SelectTheme();
        ResetMatchCounter(registry);

        string name = Prepared(currentLevel) ? names[currentLevel] : LevelName(currentLevel);
        Scene.Services.Log.Log(Prepared(currentLevel) ? startLines[currentLevel] : "Event Game Start - " + name);
        Scene.Services.Analytics.GameStarted(name);

        // The saved record keeps the out-of-range number until level 1 is completed again.
        if (currentLevel < 0 || currentLevel >= levels.Length) currentLevel = 1;
        var level = levels[currentLevel];
        var stage = level.matchLevels[matchLevel];
        stage.StartLevel();
        level.currentMatchLevel = matchLevel;
        failureReported = false;
        Hud.CurrencyManager.instance?.PrepareLabels();

        Scene.Tweens.MoveX(camera, stage.SceneObject.Position.X, CameraPanDuration)
            .SetEase(Ease.InOutBack)
            .OnComplete(cameraArrived ??= OnCameraArrived)
            .Recycle();

        var hud = registry.levelUIElement;
        hud.levelText.Text = LevelLabel(currentLevel);
        // The stages before the current one are done; the current one lights when the pan ends.
        hud.ShowStages(level.matchLevels.Length, matchLevel);
    }

    // The stage is looked up when the pan ends, not when it began.
    void OnCameraArrived() => GetCurrentLevel().OnStartLevel();
    Action? cameraArrived;

    static void ResetMatchCounter(GameRegistry registry)
    {
        var counter = registry.matchesCountUIElement;
        counter.count = 0;
        counter.UpdateElement();
    }

    /// <summary>Clears away the finished level and starts the next; after the last level the scene reloads.</summary>
    public void StartNextLevel()
    {
        if (currentLevel >= levels.Length)
        {
            // The reload takes effect after this frame; the reloaded scene wraps again from the saved number.
            currentLevel = 1;
            Scene.RequestReload(Scene.BuildIndex);
        }
        ResetMatchCounter(GameRegistry.RegistryInstance);

        int p = currentLevel - 1;
        if (p < 0) p = currentLevel;
        var finished = levels[p].SceneObject;
        for (int i = 0; i < finished.ChildCount; i++)
        {
            var child = finished.GetChild(i);
            if (child.GetComponent<ItemMatchLevel>() is { } stage) stage.EndStage();
            else child.SetActive(false);
            finished.Position = Vector3.Zero;
        }
        StartLevel();
    }

    /// <summary>Reloads the scene: the old one saves while torn down, so level and coins carry over.</summary>
    public void RestartLevel() => Scene.RequestReload(Scene.BuildIndex);

    /// <summary>Completes the current stage without clearing it. Between a level's end and the next level's start
    /// no stage is in play, and there is nothing to skip.</summary>
    public void SkipLevel()
    {
        if (currentLevel < 0 || currentLevel >= levels.Length) return;
        var stage = GetCurrentLevel();
        if (!stage.SceneObject.ActiveInHierarchy) return;
        stage.LevelComplete();
    }

    /// <summary>Shows the fail panel and reports, once per level attempt: pairs landing in the last slots one
    /// after another each find the tray full.</summary>
    public void FailLevel()
    {
        if (failureReported) return;
        failureReported = true;
        GameRegistry.RegistryInstance.GetDialogueItem("fail")!.ShowDialogue();
        var (name, fail, _) = LinesOf(currentLevel);
        Scene.Services.Log.Log(fail);
        Scene.Services.Analytics.GameFinished(false, 0, name);
    }

    public ItemMatchLevel GetCurrentLevel() => levels[currentLevel].matchLevels[matchLevel];

    public ItemMatchLevel GetItemMatchLevel(int lvl, int index) => levels[lvl].matchLevels[index];

    /// <summary>At the first stage every fill starts dark.</summary>
    public void UpdateUIElement()
    {
        if (matchLevel != 0) return;
        var indicators = GameRegistry.RegistryInstance.levelUIElement.levelIndicators;
        for (int i = 0; i < indicators.Length; i++) indicators[i].forgroundImage.SceneObject.SetActive(false);
    }
}
