using Solemate.Board;
using Solemate.Hud;
using Solemate.Shelves;
using Solemate.Tutorial;
using Solemate.Platform;

namespace Solemate.Shell;

/// <summary>The scene-wide hub through which components reach the managers and HUD elements of the running scene.</summary>
public sealed partial class GameRegistry : Component
{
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

    protected internal override void OnCreate() => RegistryInstance = this;

    public void EnableVib() => canVibrate = true;
    public void DisableVib() => canVibrate = false;

    public void playFeedBack()
    {
        if (canVibrate) vibrationFeedback.Pulse();
    }
}
