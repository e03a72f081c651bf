using System.Numerics;

namespace Solemate.Content;

// The designer data of the game as it stands in the files under content/. Field names are the files' own.

/// <summary>game.json: the scene as a whole.</summary>
public sealed class GameContent
{
    /// <summary>Level files in play order; entry n is level number n, so entry 0 is not played.</summary>
    public required List<string> levels { get; init; }
    public required CameraContent camera { get; init; }
    /// <summary>The haptics switch at every scene load; off when the file gives none.</summary>
    public bool canVibrate { get; init; }
    /// <summary>The stage each level starts at.</summary>
    public int startStage { get; init; }
    public int themeStart { get; init; }
    public required List<ThemeContent> themes { get; init; }
    public required List<SoundContent> sounds { get; init; }
    public MusicContent? music { get; init; }
    public required Dictionary<string, TrayContent> trays { get; init; }
    public BoardTimings board { get; init; } = new();
    public string templates { get; init; } = "templates.json";
    public string dialogues { get; init; } = "dialogues.json";
    public string hud { get; init; } = "hud.json";
    /// <summary>Where the one-time tutorials run; a tutorial left out never starts.</summary>
    public TutorialsContent tutorials { get; init; } = new();
    /// <summary>Coins paid for play; none when the file gives none.</summary>
    public CoinsContent coins { get; init; } = new();
}

/// <summary>Coins for every boxed pair and every cleared level, and the line the "complete" panel shows.</summary>
public sealed class CoinsContent
{
    public float perBoxedPair { get; init; }
    public float perLevel { get; init; }
    /// <summary>"{coins}" becomes what the level earned.</summary>
    public string completeText { get; init; } = "+{coins} coins";
    /// <summary>Where the line sits on the "complete" panel, from its centre.</summary>
    public Vector2 completeTextPosition { get; init; } = new(0f, -20f);
}

public sealed class TutorialsContent
{
    public TutorialPlace? introduction { get; init; }
    public TutorialPlace? lockedShelf { get; init; }
    public TutorialPlace? lockedBox { get; init; }
    public Platform.Color textColor { get; init; } = new(0.16f, 0.18f, 0.26f, 1f);
    public Vector2 textPosition { get; init; } = new(0f, 300f);
    public Vector2 proceedPosition { get; init; } = new(0f, -300f);
}

/// <summary>
/// A tutorial's stage (level entry and stage index) and the shelves it points at, by index in the stage: the
/// introduction uses shelfA and shelfB, the locked-shelf tutorial shelfA (the locked one), the locked-box tutorial
/// shelfA (cutters) and shelfB (the sealed box). Its start gate runs when the stage starts.
/// </summary>
public sealed class TutorialPlace
{
    public int level { get; init; } = 1;
    public int stage { get; init; }
    public int shelfA { get; init; }
    public int shelfB { get; init; } = 1;
}

public sealed class CameraContent
{
    public required Vector3 position { get; init; }
    public Vector3 eulerAngles { get; init; }
    public float fieldOfView { get; init; } = 40f;
}

public sealed class ThemeContent
{
    public string name { get; init; } = "";
    public required Platform.Color shelfMainColor { get; init; }
    public required Platform.Color shelfbackgroundColor { get; init; }
    public required Platform.Color shelfShoeStageColor { get; init; }
    public required Platform.Color cameraBackgroundColor { get; init; }
}

public sealed class SoundContent
{
    public required string id { get; init; }
    /// <summary>The clip the desktop program synthesizes under this name.</summary>
    public required string clip { get; init; }
}

public sealed class MusicContent
{
    public required string clip { get; init; }
    public float volume { get; init; } = 0.35f;
}

/// <summary>Durations of the tray that designers tune.</summary>
public sealed class BoardTimings
{
    public float pairMoveDuration { get; init; } = 0.5f;
    public float reorderingDuration { get; init; } = 0.5f;
    public float clearingSpaceDuration { get; init; } = 0.65f;
    public float positionAdustmentDuration { get; init; } = 0.5f;
}

/// <summary>A tray layout: slots, each with two shoe anchors and a box anchor, all relative to the tray.</summary>
public sealed class TrayContent
{
    public Vector3 position { get; init; }
    public required List<SlotContent> slots { get; init; }
}

public sealed class SlotContent
{
    public required Vector3 position { get; init; }
    /// <summary>Shoe anchors relative to the slot.</summary>
    public Vector3 anchor0 { get; init; } = new(0.065f, 0.015f, 0.145f);
    public Vector3 anchor1 { get; init; } = new(-0.065f, 0.015f, 0.145f);
    /// <summary>Box anchor relative to the slot.</summary>
    public Vector3 boxAnchor { get; init; } = new(0f, 0.3f, 0f);
}

/// <summary>levels/level-NNN.json: one level and its stages.</summary>
public sealed class LevelContent
{
    public int levelId { get; init; }
    /// <summary>Why the level is in the campaign, for the designers' table; the game does not read it.</summary>
    public string note { get; init; } = "";
    public float movementOffset { get; init; }
    public float matchLevelTransitionDelay { get; init; }
    public required List<StageContent> stages { get; init; }
}

public sealed class StageContent
{
    public Vector3 position { get; init; }
    /// <summary>The name of a tray layout of game.json.</summary>
    public required string tray { get; init; }
    public required List<ShelfContent> shelves { get; init; }
}

public sealed class ShelfContent
{
    public required Vector3 position { get; init; }
    public bool isLocked { get; init; }
    public int unlockScore { get; init; } = 3;
    public int objectDisplayCount { get; init; } = 2;
    public float spacing { get; init; } = 0.3f;
    public float dropSpeed { get; init; }
    /// <summary>The jump point relative to the shelf.</summary>
    public Vector3 jumpOffset { get; init; } = new(0f, 0.25f, -0.35f);
    /// <summary>The lock of a locked shelf.</summary>
    public LockContent? locker { get; init; }
    public required List<SpawnContent> spawn { get; init; }
}

public sealed class LockContent
{
    public Vector3 offset { get; init; } = new(0f, 0.12f, -0.3f);
}

public sealed class SpawnContent
{
    public required int spawnType { get; init; }
    /// <summary>Model indices of shoe 0 and shoe 1; a cutter entry may leave them out.</summary>
    public Vector2 itemPairId
    {
        get => pairId;
        init
        {
            pairId = value;
            HasItemPairId = true;
        }
    }

    /// <summary>False when the file left <see cref="itemPairId"/> out, which only a cutter may do.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public bool HasItemPairId { get; private init; }

    readonly Vector2 pairId;
}

/// <summary>dialogues.json: the message panels.</summary>
public sealed class DialoguesContent
{
    public required List<DialogueContent> panels { get; init; }
}

public sealed class DialogueContent
{
    /// <summary>Object name of the panel.</summary>
    public required string name { get; init; }
    public string? dialogueId { get; init; }
    public string? dialogueGroupId { get; init; }
    public bool autoClose { get; init; }
    public bool startOpen { get; init; }
    public bool animateMovement { get; init; }
    public float movementDuration { get; init; } = 0.4f;
    public float fadeSpeed { get; init; } = 0.25f;
    public string ease { get; init; } = "OutQuad";
    public Vector2 defaultPosition { get; init; }
    public Vector2 editPosition { get; init; }
    public Vector2 animateEndPosition { get; init; }
    public Vector2 size { get; init; } = new(440, 300);
    public Platform.Color color { get; init; } = new(1f, 1f, 1f, 0.96f);
    public string title { get; init; } = "";
    public string text { get; init; } = "";
    public List<ControlContent> controls { get; init; } = new();
}

/// <summary>A button on a panel or the HUD, bound to one of the game's operations.</summary>
public sealed class ControlContent
{
    public required string label { get; init; }
    /// <summary>One of the operations named in <see cref="ControlActions"/>.</summary>
    public required string action { get; init; }
    public Vector2 position { get; init; }
    public Vector2 size { get; init; } = new(220, 70);
    public Platform.Color color { get; init; } = new(0.36f, 0.62f, 0.98f, 1f);
    public string? shortcut { get; init; }
}

/// <summary>hud.json: the top band, the counters and the settings panel.</summary>
public sealed class HudContent
{
    public Vector2 referenceResolution { get; init; } = new(540, 960);
    public Platform.Color textColor { get; init; } = new(0.16f, 0.18f, 0.26f, 1f);
    public Platform.Color accentColor { get; init; } = new(0.36f, 0.62f, 0.98f, 1f);
    /// <summary>Stage indicators, one per stage position.</summary>
    public int indicatorCount { get; init; } = 3;
    /// <summary>Which indicator objects are shown before the first level starts; from then on one per stage of the level.</summary>
    public List<bool> indicatorsShown { get; init; } = new() { true, true, false };
    public List<string> promptSprites { get; init; } = new() { "prompt-great", "prompt-super", "prompt-wow" };
    /// <summary>The prompt pops up as each stage hands over to the next or ends the level.</summary>
    public bool promptOnStageComplete { get; init; } = true;
    public Vector2 promptPosition { get; init; } = new(0f, -60f);
    public float coinStart { get; init; }
    public List<ControlContent> settings { get; init; } = new();
    public HintContent hint { get; init; } = new();
}

/// <summary>The hint button on the HUD: what a hint costs and where the button sits (from the bottom centre).</summary>
public sealed class HintContent
{
    public float price { get; init; } = 10f;
    public float pulseSeconds { get; init; } = 3f;
    public Vector2 position { get; init; } = new(0f, 34f);
    public Vector2 size { get; init; } = new(190f, 56f);
    public string? shortcut { get; init; } = "T";
}

/// <summary>The operations a control may be bound to.</summary>
public static class ControlActions
{
    public const string NextLevel = "nextLevel";
    public const string Restart = "restart";
    public const string Skip = "skip";
    public const string ToggleSettings = "toggleSettings";
    public const string ToggleSfx = "toggleSfx";
    public const string ToggleMusic = "toggleMusic";
    public const string ToggleHaptics = "toggleHaptics";
    public const string Close = "close";
    public const string AddCoins = "addCoins";

    public static readonly IReadOnlyList<string> All = new[] { NextLevel, Restart, Skip, ToggleSettings, ToggleSfx, ToggleMusic, ToggleHaptics, Close, AddCoins };
}

/// <summary>Everything read from one content folder, checked.</summary>
public sealed class ContentSet
{
    public required string Folder { get; init; }
    public required GameContent Game { get; init; }
    public required List<LevelContent> Levels { get; init; }
    public required TemplatesContent Templates { get; init; }
    public required DialoguesContent Dialogues { get; init; }
    public required HudContent Hud { get; init; }
}
