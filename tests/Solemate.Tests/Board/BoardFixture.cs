using System.Numerics;
using Solemate.Board;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Board;

/// <summary>
/// A live scene with a registry (sound table, haptics on), a stage and a tray of slots, each slot with its two shoe
/// anchors and a box anchor that sits off the slot's x, so a box's x can only come from its pair.
/// </summary>
public sealed class BoardFixture
{
    public static readonly Vector3 BoxAnchorOffset = new(0.1f, 0.3f, 0.2f);
    public const float SlotSpacing = 0.38f;

    public TestWorld World { get; }
    public Scene Scene => World.Scene;
    public GameRegistry Registry { get; }
    public LevelManager LevelManager { get; }
    public ItemMatchLevel Stage { get; }
    public MatchManager Tray { get; }
    public ItemPairSlot[] Slots { get; }
    public ObjectTemplate BoxTemplate { get; }
    public ObjectTemplate PairTemplate { get; }
    public PairTemplateData PairData { get; }

    public BoardFixture(int slotCount = 4, Action<BoardFixture>? beforeBegin = null, IDebugLog? log = null)
    {
        World = new TestWorld(log: log);
        var registryObject = Scene.CreateObject("Registry");
        var sfx = registryObject.AddComponent<AudioSource>();
        var sound = registryObject.AddComponent<SoundManager>(s =>
        {
            s.sfxAudioSource = sfx;
            s.soundEffects = SoundIds.All.Select(id => new SoundEffect { id = id, clip = new AudioClip(id) }).ToArray();
        });
        // Holds the stage for the tray; the level flow itself is not started here.
        LevelManager = registryObject.AddComponent<LevelManager>(m => m.Enabled = false);
        var countText = Scene.CreateObject("MatchCount", registryObject).AddComponent<TextLabel>();
        var matches = registryObject.AddComponent<MatchesCountUIElement>(m => m.text = countText);
        Registry = registryObject.AddComponent<GameRegistry>(r =>
        {
            r.soundManager = sound;
            r.levelManager = LevelManager;
            r.matchesCountUIElement = matches;
            r.canVibrate = true;
            r.vibrationFeedback = World.Haptics;
        });

        // What the stage and the level manager reach when a tray clears or fails: a level line and a fail panel.
        var levelText = Scene.CreateObject("LevelText", registryObject).AddComponent<TextLabel>();
        Registry.levelUIElement = registryObject.AddComponent<LevelUIElement>(u => u.levelText = levelText);
        var failPanel = Scene.CreateObject("FailPanel", registryObject);
        failPanel.AddComponent<UiRect>();
        var failGroup = failPanel.AddComponent<CanvasGroup>();
        Registry.genericDialogues.Add(failPanel.AddComponent<Solemate.Tutorial.GenericDialogueItem>(d =>
        {
            d.dialogueId = "fail";
            d.dialogueGroupId = "";
            d.dialogue = failGroup;
        }));

        var stageObject = Scene.CreateObject("Stage");
        var stageFx = stageObject.AddComponent<ParticleEffect>();
        Stage = stageObject.AddComponent<ItemMatchLevel>(st => st.onLevelCompleteFx = stageFx);
        var trayObject = Scene.CreateObject("Tray", stageObject);
        trayObject.LocalPosition = new Vector3(0f, 0f, -0.9f);
        Slots = new ItemPairSlot[slotCount];
        for (int i = 0; i < slotCount; i++)
        {
            var slotObject = Scene.CreateObject("Slot" + i, trayObject);
            slotObject.LocalPosition = new Vector3(-0.57f + SlotSpacing * i, 0f, 0f);
            var a0 = Scene.CreateObject("Anchor0", slotObject);
            a0.LocalPosition = new Vector3(0.065f, 0.015f, 0.145f);
            var a1 = Scene.CreateObject("Anchor1", slotObject);
            a1.LocalPosition = new Vector3(-0.065f, 0.015f, 0.145f);
            var boxAnchor = Scene.CreateObject("BoxAnchor", slotObject);
            boxAnchor.LocalPosition = BoxAnchorOffset;
            Slots[i] = slotObject.AddComponent<ItemPairSlot>(s =>
            {
                s.itemPairPosition = new ItemPairPosition { itemPosition_0 = a0, itemPosition_1 = a1 };
                s.itemBoxSlot = new ItemBoxSlot { posTransform = boxAnchor };
            });
        }
        var slots = Slots;
        Tray = trayObject.AddComponent<MatchManager>(m => { m.itemPairSlots = slots; });
        Tray.matchLevel = Stage;
        Stage.matchManager = Tray;

        BoxTemplate = BoxTemplateBuilder.Build(TemplateDefaults.Box());
        PairData = TemplateDefaults.Pair();
        // A bare pair stands for one that has left its shelf object: world scale 1.
        PairData.pairScale = Vector3.One;
        PairTemplate = PairTemplateBuilder.BuildBare(PairData, BoxTemplate);

        beforeBegin?.Invoke(this);
        Scene.Begin();
        World.Frames(1);
    }

    /// <summary>A pair of models (<paramref name="shoe0"/>, <paramref name="shoe1"/>) standing above the tray, as if just off a shelf.</summary>
    public ItemPair MakePair(int shoe0, int shoe1, string? name = null)
    {
        var o = Scene.Instantiate(PairTemplate);
        o.Name = name ?? $"Pair {shoe0}_{shoe1}";
        o.Position = new Vector3(0f, 1.2f, 0f);
        var pair = o.GetComponent<ItemPair>()!;
        pair.matchManager = Tray;
        pair.items[0].itemMeshIndex = shoe0;
        pair.items[1].itemMeshIndex = shoe1;
        pair.items[0].SetMesh();
        pair.items[1].SetMesh();
        return pair;
    }

    /// <summary>Hands a pair to the tray as the shelf does and lets it land.</summary>
    public ItemPair Land(ItemPair pair)
    {
        Tray.MovePairToSlot(pair, Tray.GetEmptySlot());
        World.Seconds(Tray.pairMoveDuration + 2 * TestWorld.Frame);
        return pair;
    }

    public ItemPair Land(int shoe0, int shoe1) => Land(MakePair(shoe0, shoe1));

    /// <summary>Puts a pair straight onto slot <paramref name="index"/>, without travel or search.</summary>
    public ItemPair Place(int index, int shoe0, int shoe1)
    {
        var pair = MakePair(shoe0, shoe1);
        Tray.SetPairOnSlot(pair, Slots[index]);
        pair.SceneObject.Position = Slots[index].SceneObject.Position;
        return pair;
    }

    public int CountSound(string id) => World.Audio.OneShots.Count(p => p.ClipId == id);

    public IReadOnlyList<ItemBox> Boxes() => Scene.FindComponents<ItemBox>();

    /// <summary>Steps frames until <paramref name="condition"/> holds; the game time it took, or fails after <paramref name="limit"/> s.</summary>
    public double Until(Func<bool> condition, double limit = 5.0)
    {
        double start = Scene.Time;
        while (!condition())
        {
            if (Scene.Time - start > limit) throw new Xunit.Sdk.XunitException($"Condition not met within {limit} s.");
            World.Frames(1);
        }
        return Scene.Time - start;
    }

    /// <summary>Models of the pair's shoes in child order.</summary>
    public static (int, int) Models(ItemPair pair) => (pair.items[0].itemMeshIndex, pair.items[1].itemMeshIndex);
}
