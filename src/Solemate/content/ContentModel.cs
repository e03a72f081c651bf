using System.Numerics;
using System.Text.Json.Serialization;

namespace Solemate.Content;

// The designer data of the game as it stands in the files under content/. Field names are the files' own.
// Members have setters and [JsonRequired] rather than init and required: the serializer's build-time code then
// makes each object first and sets what the file gives, so left-out members keep their defaults and a fault is
// reported where it stands, as the reflective reader did.

/// <summary>game.json: the scene as a whole.</summary>
public sealed class GameContent
{
    /// <summary>Level files in play order; entry n is level number n, so entry 0 is not played.</summary>
    [JsonRequired] public List<string> levels { get; set; } = null!;
    [JsonRequired] public CameraContent camera { get; set; } = null!;
    /// <summary>The haptics switch at every scene load; off when the file gives none.</summary>
    public bool canVibrate { get; set; }
    /// <summary>The stage each level starts at.</summary>
    public int startStage { get; set; }
    public int themeStart { get; set; }
    [JsonRequired] public List<ThemeContent> themes { get; set; } = null!;
    [JsonRequired] public List<SoundContent> sounds { get; set; } = null!;
    public MusicContent? music { get; set; }
    [JsonRequired] public Dictionary<string, TrayContent> trays { get; set; } = null!;
    public BoardTimings board { get; set; } = new();
    public string templates { get; set; } = "templates.json";
    public string dialogues { get; set; } = "dialogues.json";
    public string hud { get; set; } = "hud.json";
    /// <summary>Where the one-time tutorials run; a tutorial left out never starts.</summary>
    public TutorialsContent tutorials { get; set; } = new();
    /// <summary>Coins paid for play; none when the file gives none.</summary>
    public CoinsContent coins { get; set; } = new();
}

/// <summary>Coins for every boxed pair and every cleared level, and the line the "complete" panel shows.</summary>
public sealed class CoinsContent
{
    public float perBoxedPair { get; set; }
    public float perLevel { get; set; }
    /// <summary>"{coins}" becomes what the level earned.</summary>
    public string completeText { get; set; } = "+{coins} coins";
    /// <summary>Where the line sits on the "complete" panel, from its centre.</summary>
    public Vector2 completeTextPosition { get; set; } = new(0f, -20f);
}

public sealed class TutorialsContent
{
    public TutorialPlace? introduction { get; set; }
    public TutorialPlace? lockedShelf { get; set; }
    public TutorialPlace? lockedBox { get; set; }
    public Platform.Color textColor { get; set; } = new(0.16f, 0.18f, 0.26f, 1f);
    public Vector2 textPosition { get; set; } = new(0f, 300f);
    public Vector2 proceedPosition { get; set; } = new(0f, -300f);
}

/// <summary>
/// A tutorial's stage (level entry and stage index) and the shelves it points at, by index in the stage: the
/// introduction uses shelfA and shelfB, the locked-shelf tutorial shelfA (the locked one), the locked-box tutorial
/// shelfA (cutters) and shelfB (the sealed box). Its start gate runs when the stage starts.
/// </summary>
public sealed class TutorialPlace
{
    public int level { get; set; } = 1;
    public int stage { get; set; }
    public int shelfA { get; set; }
    public int shelfB { get; set; } = 1;
}

public sealed class CameraContent
{
    [JsonRequired] public Vector3 position { get; set; }
    public Vector3 eulerAngles { get; set; }
    public float fieldOfView { get; set; } = 40f;
}

public sealed class ThemeContent
{
    public string name { get; set; } = "";
    [JsonRequired] public Platform.Color shelfMainColor { get; set; }
    [JsonRequired] public Platform.Color shelfbackgroundColor { get; set; }
    [JsonRequired] public Platform.Color shelfShoeStageColor { get; set; }
    [JsonRequired] public Platform.Color cameraBackgroundColor { get; set; }
}

public sealed class SoundContent
{
    [JsonRequired] public string id { get; set; } = null!;
    /// <summary>The clip the desktop program synthesizes under this name.</summary>
    [JsonRequired] public string clip { get; set; } = null!;
}

public sealed class MusicContent
{
    [JsonRequired] public string clip { get; set; } = null!;
    public float volume { get; set; } = 0.35f;
}

/// <summary>Durations of the tray that designers tune.</summary>
public sealed class BoardTimings
{
    public float pairMoveDuration { get; set; } = 0.5f;
    public float reorderingDuration { get; set; } = 0.5f;
    public float clearingSpaceDuration { get; set; } = 0.65f;
    public float positionAdustmentDuration { get; set; } = 0.5f;
}

/// <summary>A tray layout: slots, each with two shoe anchors and a box anchor, all relative to the tray.</summary>
public sealed class TrayContent
{
    public Vector3 position { get; set; }
    [JsonRequired] public List<SlotContent> slots { get; set; } = null!;
}

public sealed class SlotContent
{
    [JsonRequired] public Vector3 position { get; set; }
    /// <summary>Shoe anchors relative to the slot.</summary>
    public Vector3 anchor0 { get; set; } = new(0.065f, 0.015f, 0.145f);
    public Vector3 anchor1 { get; set; } = new(-0.065f, 0.015f, 0.145f);
    /// <summary>Box anchor relative to the slot.</summary>
    public Vector3 boxAnchor { get; set; } = new(0f, 0.3f, 0f);
}

/// <summary>levels/level-NNN.json: one level and its stages.</summary>
public sealed class LevelContent
{
    public int levelId { get; set; }
    /// <summary>Why the level is in the campaign, for the designers' table; the game does not read it.</summary>
    public string note { get; set; } = "";
    public float movementOffset { get; set; }
    public float matchLevelTransitionDelay { get; set; }
    [JsonRequired] public List<StageContent> stages { get; set; } = null!;
}

public sealed class StageContent
{
    public Vector3 position { get; set; }
    /// <summary>The name of a tray layout of game.json.</summary>
    [JsonRequired] public string tray { get; set; } = null!;
    [JsonRequired] public List<ShelfContent> shelves { get; set; } = null!;
}

public sealed class ShelfContent
{
    [JsonRequired] public Vector3 position { get; set; }
    public bool isLocked { get; set; }
    public int unlockScore { get; set; } = 3;
    public int objectDisplayCount { get; set; } = 2;
    public float spacing { get; set; } = 0.3f;
    public float dropSpeed { get; set; }
    /// <summary>The jump point relative to the shelf.</summary>
    public Vector3 jumpOffset { get; set; } = new(0f, 0.25f, -0.35f);
    /// <summary>The lock of a locked shelf.</summary>
    public LockContent? locker { get; set; }
    [JsonRequired] public List<SpawnContent> spawn { get; set; } = null!;
}

public sealed class LockContent
{
    public Vector3 offset { get; set; } = new(0f, 0.12f, -0.3f);
}

public sealed class SpawnContent
{
    [JsonRequired] public int spawnType { get; set; }
    /// <summary>Model indices of shoe 0 and shoe 1; a cutter entry may leave them out.</summary>
    public Vector2 itemPairId
    {
        get => pairId;
        set
        {
            pairId = value;
            HasItemPairId = true;
        }
    }

    /// <summary>False when the file left <see cref="itemPairId"/> out, which only a cutter may do.</summary>
    [JsonIgnore]
    public bool HasItemPairId { get; private set; }

    Vector2 pairId;
}

/// <summary>dialogues.json: the message panels.</summary>
public sealed class DialoguesContent
{
    [JsonRequired] public List<DialogueContent> panels { get; set; } = null!;
}

public sealed class DialogueContent
{
    /// <summary>Object name of the panel.</summary>
    [JsonRequired] public string name { get; set; } = null!;
    public string? dialogueId { get; set; }
    public string? dialogueGroupId { get; set; }
    public bool autoClose { get; set; }
    public bool startOpen { get; set; }
    public bool animateMovement { get; set; }
    public float movementDuration { get; set; } = 0.4f;
    public float fadeSpeed { get; set; } = 0.25f;
    public string ease { get; set; } = "OutQuad";
    public Vector2 defaultPosition { get; set; }
    public Vector2 editPosition { get; set; }
    public Vector2 animateEndPosition { get; set; }
    public Vector2 size { get; set; } = new(440, 300);
    public Platform.Color color { get; set; } = new(1f, 1f, 1f, 0.96f);
    public string title { get; set; } = "";
    public string text { get; set; } = "";
    public List<ControlContent> controls { get; set; } = new();
}

/// <summary>A button on a panel or the HUD, bound to one of the game's operations.</summary>
public sealed class ControlContent
{
    [JsonRequired] public string label { get; set; } = null!;
    /// <summary>One of the operations named in <see cref="ControlActions"/>.</summary>
    [JsonRequired] public string action { get; set; } = null!;
    public Vector2 position { get; set; }
    public Vector2 size { get; set; } = new(220, 70);
    public Platform.Color color { get; set; } = new(0.36f, 0.62f, 0.98f, 1f);
    public string? shortcut { get; set; }
}

/// <summary>hud.json: the top band, the counters and the settings panel.</summary>
public sealed class HudContent
{
    public Vector2 referenceResolution { get; set; } = new(540, 960);
    public Platform.Color textColor { get; set; } = new(0.16f, 0.18f, 0.26f, 1f);
    public Platform.Color accentColor { get; set; } = new(0.36f, 0.62f, 0.98f, 1f);
    /// <summary>Stage indicators, one per stage position.</summary>
    public int indicatorCount { get; set; } = 3;
    /// <summary>Which indicator objects are shown before the first level starts; from then on one per stage of the level.</summary>
    public List<bool> indicatorsShown { get; set; } = new() { true, true, false };
    public List<string> promptSprites { get; set; } = new() { "prompt-great", "prompt-super", "prompt-wow" };
    /// <summary>The prompt pops up as each stage hands over to the next or ends the level.</summary>
    public bool promptOnStageComplete { get; set; } = true;
    public Vector2 promptPosition { get; set; } = new(0f, -60f);
    public float coinStart { get; set; }
    public List<ControlContent> settings { get; set; } = new();
    public HintContent hint { get; set; } = new();
}

/// <summary>The hint button on the HUD: what a hint costs and where the button sits (from the bottom centre).</summary>
public sealed class HintContent
{
    public float price { get; set; } = 10f;
    public float pulseSeconds { get; set; } = 3f;
    public Vector2 position { get; set; } = new(0f, 34f);
    public Vector2 size { get; set; } = new(190f, 56f);
    public string? shortcut { get; set; } = "T";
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
