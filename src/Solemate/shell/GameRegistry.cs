using Solemate.Board;
using Solemate.Hud;
using Solemate.Shelves;
using Solemate.Tutorial;
using Solemate.Platform;

namespace Solemate.Shell;

/// <summary>The scene-wide hub through which components reach the managers and HUD elements of the running scene.</summary>
public sealed partial class GameRegistry : Component
{
    /// <summary>The file the save-file control deletes; the package adds its own extension.</summary>
    public const string saveFileName = "myFile";

    /// <summary>The registry of the running scene; a reloaded scene's registry overwrites it, nothing clears it.</summary>
    public static GameRegistry RegistryInstance = null!;

    public BoxCutterUIElement boxCutterUIElement = null!;
    public LevelUIElement levelUIElement = null!;
    public MatchesCountUIElement matchesCountUIElement = null!;
    public LevelManager levelManager = null!;
    public SoundManager soundManager = null!;
    public GameDataBase gameDataBase = null!;
    public TutorialManager tutorialManager = null!;
    public bool canVibrate;
    public IHaptics vibrationFeedback = null!;
    public List<GenericDialogueItem> genericDialogues = new();

    // Published in the creation wave so every first-run step of the scene already finds it.
    protected internal override void OnCreate() => RegistryInstance = this;

    public void EnableVib() => canVibrate = true;
    public void DisableVib() => canVibrate = false;

    public void playFeedBack()
    {
        if (!canVibrate) return;
        if (vibrationFeedback == null)
            throw new InvalidOperationException("GameRegistry.vibrationFeedback is not set, but haptics are switched on.");
        vibrationFeedback.Pulse();
    }

    /// <summary>Deletes the save-file package's file; the progress record and tutorial keys are not touched.</summary>
    public void DeleteData() => Scene.Services.SaveFiles.Delete(saveFileName);
}
