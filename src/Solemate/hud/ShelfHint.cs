using Solemate.Solving;
using Solemate.Content;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;

namespace Solemate.Hud;

/// <summary>
/// The hint: for coins, pulses a shelf whose front is a safe next tap. Its button shows the price and greys out
/// while the balance is short or no safe tap is known.
/// </summary>
public sealed class ShelfHint : Component
{
    public GameRegistry registry = null!;
    public Button button = null!;
    public Image background = null!;
    public Color readyColor = Color.White;
    public Color greyColor = new(0.75f, 0.77f, 0.8f, 1f);
    public CanvasGroup content = null!;
    public float price = 10f;
    /// <summary>How long a hint pulses, in real seconds, unless its shelf is tapped first.</summary>
    public float pulseSeconds = 3f;

    readonly StageSearch search = new();
    // The safe shelf is worked out again only when the board has changed.
    long boardKey = long.MinValue;
    int safeShelf = -1;
    ItemMatchLevel? readStage;
    ItemShelf? pulsing;
    int pulsingTaken;
    double pulseEnd;

    /// <summary>A safe next tap, by shelf index of the current stage, as last worked out; -1 for none.</summary>
    public int SafeShelf => safeShelf;

    /// <summary>The shelf the hint points at now, or null.</summary>
    public ItemShelf? PulsingShelf => pulsing;

    public bool Available => safeShelf >= 0 && Coins >= price;

    static float Coins => CurrencyManager.instance?.Coins ?? 0f;

    ItemMatchLevel? Stage => CurrentStage.Of(registry) is { } stage && stage.SceneObject.ActiveInHierarchy ? stage : null;

    protected internal override void OnUpdate()
    {
        if (!roomMade && Scene.FrameCount > 1) MakeRoom();
        var stage = Stage;
        // A stage is read once as it starts, so the room its searches need is made then and not in play.
        if (stage != null && !ReferenceEquals(stage, readStage))
        {
            readStage = stage;
            search.Read(stage);
        }
        long key = stage == null ? -1 : Key(stage);
        if (key != boardKey)
        {
            boardKey = key;
            safeShelf = stage == null ? -1 : HintFinder.SafeShelf(stage, search);
            // A busy board has no answer yet: ask again next frame.
            if (stage != null && safeShelf < 0 && !HintFinder.CanJudge(stage)) boardKey = long.MinValue;
        }
        if (pulsing != null && (Scene.RealTime >= pulseEnd || pulsing.itemSelectionCount != pulsingTaken || stage == null || Array.IndexOf(stage.shelves, pulsing) < 0))
            pulsing = null;
        bool ready = Available;
        button.Interactable = ready;
        background.Color = ready ? readyColor : greyColor;
        content.Alpha = ready ? 1f : 0.55f;
    }

    bool roomMade;

    /// <summary>Reads every stage of the game once, after the scene's first frame, so that the first reading of a
    /// larger board than those before finds its room made.</summary>
    void MakeRoom()
    {
        roomMade = true;
        foreach (var level in registry.levelManager.levels)
            foreach (var stage in level.matchLevels)
                _ = search.Read(stage).Model.Boxes;
        readStage = null;
    }

    /// <summary>Spends the price and pulses the safe shelf; does nothing when the hint is not available.</summary>
    public void ShowHint()
    {
        var stage = Stage;
        if (stage == null || !Available) return;
        // A second press on the shelf already showing (a double click) only shows it longer.
        if (!ReferenceEquals(pulsing, stage.shelves[safeShelf]) || pulsing.itemSelectionCount != pulsingTaken) CurrencyManager.instance!.SetCoins(price, false);
        pulsing = stage.shelves[safeShelf];
        pulsingTaken = pulsing.itemSelectionCount;
        pulseEnd = Scene.RealTime + pulseSeconds;
    }

    /// <summary>What the safe tap depends on: the stage, what each shelf has given, the locks, the score and the tray.</summary>
    static long Key(ItemMatchLevel stage)
    {
        long key = stage.GetHashCode();
        foreach (var shelf in stage.shelves) key = key * 31 + shelf.itemSelectionCount * 2 + (shelf.isLocked ? 1 : 0);
        key = key * 31 + stage.matchScore;
        var tray = stage.matchManager;
        key = key * 31 + tray.itemPairRefrences.Count;
        key = key * 31 + (HintFinder.CanJudge(stage) ? 1 : 0);
        return key;
    }
}
