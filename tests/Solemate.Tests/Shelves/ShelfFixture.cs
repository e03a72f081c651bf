/*
 * Sets up a stage where shelf tests can tap, collect cutters and open boxes. The constructor makes
 * the board with its camera and cutter counter, then builds four object templates; AddShelf hands
 * them to a new shelf together with the entries parsed from a spawn string. The shelf makes its
 * row from them when it first runs, so records exist only after a frame. The static helpers look
 * into those records by index, and the tap helpers turn a world position into a queued screen tap
 * that a later frame handles.
 */
using System.Numerics;
using Solemate.Board;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Tests.Board;

namespace Solemate.Tests.Shelves;

/// <summary>
/// The board fixture plus a camera that looks at the shelves from the front and a little above (so a pair behind
/// the front one shows over it), a hidden cutter counter, and shelves made from spawn lists written "a,b a,b"
/// (with "cutter", "sealed:a,b" and "mystery:a,b" entries).
/// </summary>
public sealed class ShelfFixture
{
    public BoardFixture Board { get; }
    public Scene Scene => Board.Scene;
    public Camera Camera { get; }
    public ObjectTemplate PairShelfTemplate { get; }
    public ObjectTemplate CutterShelfTemplate { get; }
    public ObjectTemplate SealedShelfTemplate { get; }
    public ObjectTemplate MysteryShelfTemplate { get; }
    public BoxCutterUIElement CutterCounter { get; }
    /// <summary>The cutters each box made from now on needs.</summary>
    public int BoxNeed { get; set; } = 2;

    public ShelfFixture(IDebugLog? log = null)
    {
        // Both are filled by the callback, which runs inside the BoardFixture constructor. Board
        // is not assigned yet at that time, so the callback works only through its argument b.
        Camera camera = null!;
        BoxCutterUIElement counter = null!;
        Board = new BoardFixture(log: log, beforeBegin: b =>
        {
            var cameraObject = b.Scene.CreateObject("Camera");
            // Tilted down 15 degrees from 2.2 up and 4 back, the middle of the view meets the
            // plane z = 0 at about y = 2.2 - 4 x tan 15 = 1.13.
            cameraObject.Position = new Vector3(0f, 2.2f, -4f);
            cameraObject.LocalEulerAngles = new Vector3(15f, 0f, 0f);
            camera = cameraObject.AddComponent<Camera>();
            var hud = b.Scene.CreateObject("CutterCounter");
            var group = hud.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
            var text = b.Scene.CreateObject("Count", hud).AddComponent<TextLabel>(t => t.Text = "0");
            counter = hud.AddComponent<BoxCutterUIElement>(c => { c.canvasGroup = group; c.text = text; });
            b.Registry.boxCutterUIElement = counter;
        });
        Camera = camera;
        CutterCounter = counter;
        var shelfObject = TemplateDefaults.ShelfObject();
        PairShelfTemplate = PairTemplateBuilder.Build(TemplateDefaults.Pair(), shelfObject, Board.BoxTemplate);
        CutterShelfTemplate = new ObjectTemplate("CutterObject", root =>
        {
            var relay = ShelfObjectTemplateBuilder.FillRoot(root, shelfObject);
            // The cutter must be the root's first child, because CutterOf looks there and nowhere
            // else.
            var cutter = root.Scene.CreateObject("Cutter", root);
            var blade = root.Scene.CreateObject("Blade", cutter);
            var spin = root.Scene.CreateObject("Spin", cutter).AddComponent<ParticleEffect>(p => p.Kind = "spin");
            var collect = root.Scene.CreateObject("Collect", cutter).AddComponent<ParticleEffect>(p => p.Kind = "collect");
            var c = cutter.AddComponent<BoxCutter>(c => { c.cutter = blade; c.spinFx = spin; c.collectionFx = collect; });
            // The tap lands on the shelf object, so the relay has to pass it on to the cutter.
            relay.onObjectSelected.AddListener(c.OnSelectCutter);
        });
        SealedShelfTemplate = BoxShelfTemplate(shelfObject, sealedBox: true);
        MysteryShelfTemplate = BoxShelfTemplate(shelfObject, sealedBox: false);
    }

    /// <summary>A box on the shelf object's first child: its visual, its own cutter (at zero scale), a hidden label, an effect and its pair.</summary>
    ObjectTemplate BoxShelfTemplate(ShelfObjectTemplateData shelfObject, bool sealedBox)
    {
        var pairData = TemplateDefaults.Pair();
        // Made once, outside the callback, so the pairs of the boxes built from this template are
        // given one and the same material.
        var material = PairTemplateBuilder.SharedMaterial(pairData);
        return new ObjectTemplate(sealedBox ? "SealedObject" : "MysteryObject", root =>
        {
            ShelfObjectTemplateBuilder.FillRoot(root, shelfObject);
            var scene = root.Scene;
            var item = scene.CreateObject("Box", root);
            var visual = scene.CreateObject("Visual", item);
            var knife = scene.CreateObject("Knife", item);
            knife.LocalPosition = new Vector3(0.3f, 0.5f, 0f);
            // Zero scale hides the blade until cutting grows it, and lets tests tell that no cut
            // has begun.
            knife.LocalScale = Vector3.Zero;
            var label = scene.CreateObject("Counter", item, active: false).AddComponent<WorldText>();
            var fx = scene.CreateObject("OpenFx", item).AddComponent<ParticleEffect>(p => p.Kind = "open");
            var pairObject = scene.CreateObject("Hidden", item, active: sealedBox);
            var pair = PairTemplateBuilder.FillPair(pairObject, pairData, Board.BoxTemplate, material);
            // This relay takes the taps on the pair once OpenMisteryBox has put it on the shelf
            // object.
            if (!sealedBox) pairObject.AddComponent<Solemate.Hud.PointerDownEventHandler>();
            // Read each time an object is built from the template, so BoxNeed can be set after the
            // fixture is made, but only until the shelf builds its row.
            int need = BoxNeed;
            item.AddComponent<LockedItemBox>(b =>
            {
                b.textMesh = sealedBox ? label : null;
                b.requiredToUnlock = need;
                b.itemPair = pair;
                b.openBoxFx = fx;
                b.cutter = knife;
                b.box = visual;
            });
        });
    }

    /// <summary>Entries "a,b" are pairs, "cutter" a box cutter. The shelf first runs in the next frame.</summary>
    public ItemShelf AddShelf(string name, Vector3 position, string spawn, int displayCount = 2, bool locked = false)
    {
        var shelfObject = Scene.CreateObject(name, Board.Stage.SceneObject);
        shelfObject.Position = position;
        var spawnPoint = Scene.CreateObject("Spawn", shelfObject);
        var jump = Scene.CreateObject("Jump", shelfObject);
        jump.LocalPosition = new Vector3(0f, 0.25f, -0.35f);
        var lockObject = Scene.CreateObject("Lock", shelfObject, active: false);
        var label = Scene.CreateObject("Counter", lockObject).AddComponent<WorldText>();
        var locker = lockObject.AddComponent<LockerItem>(l => l.textLabel = label);
        // Each shelf gets its own entries, since opening a box changes the type in the entry.
        var entries = Entries(spawn);
        var shelf = shelfObject.AddComponent<ItemShelf>(s =>
        {
            s.spawnableShelfItems = entries;
            s.spawnPositionTransform = spawnPoint;
            s.jumpPosition = jump;
            s.objectDisplayCount = displayCount;
            s.isLocked = locked;
            s.locker = locker;
            s.itemPairTemplate = PairShelfTemplate;
            s.boxCutterTemplate = CutterShelfTemplate;
            s.lockedBoxTemplate = SealedShelfTemplate;
            s.mystryBoxTemplate = MysteryShelfTemplate;
            s.matchManager = Board.Tray;
        });
        // The shelf takes the locker when it is set up and the locker needs the shelf, so this
        // second link can be made only once both exist.
        locker.shelf = shelf;
        // The list is an array, so a longer one replaces it. Shelves stand in the stage in the
        // order of the AddShelf calls.
        Board.Stage.shelves = Board.Stage.shelves.Append(shelf).ToArray();
        return shelf;
    }

    /// <summary>
    /// Splits at single spaces. For "sealed:3,7" the colon is at 6, so the models are read from
    /// index 7, giving "3,7"; for "1,2" there is no colon, IndexOf gives -1 and reading starts at
    /// 0. An entry other than "cutter" needs two numbers, or this throws.
    /// </summary>
    public static SpawnableShelfItem[] Entries(string spawn)
    {
        // Split on an empty string would give one empty entry, which cannot be parsed as a number.
        if (spawn.Length == 0) return Array.Empty<SpawnableShelfItem>();
        return spawn.Split(' ').Select(e =>
        {
            if (e == "cutter") return new SpawnableShelfItem { spawnType = SpawnType.BoxCutter };
            var type = e.StartsWith("sealed:", StringComparison.Ordinal) ? SpawnType.LockedBox
                : e.StartsWith("mystery:", StringComparison.Ordinal) ? SpawnType.MystryBox : SpawnType.ItemPair;
            var models = e[(e.IndexOf(':') + 1)..].Split(',');
            return new SpawnableShelfItem
            {
                spawnType = type,
                itemPairId = new Vector2(float.Parse(models[0], System.Globalization.CultureInfo.InvariantCulture),
                                         float.Parse(models[1], System.Globalization.CultureInfo.InvariantCulture)),
            };
        }).ToArray();
    }

    /// <summary>Drops every subscriber of the notifications that cutters and boxes raise and hear.</summary>
    public static void ClearBoxNotifications()
    {
        // Call this before making a fixture: afterwards it would also drop the subscription of
        // that fixture's own counter.
        BoxCutter.OnCollectBoxCutter.Clear();
        BoxCutterUIElement.onUseCutter.Clear();
        LockedItemBox.onCanOpenBox.Clear();
        Solemate.Shell.ItemMatchLevel.OnLevelReset.Clear();
    }

    /// <summary>The box on a record's shelf object.</summary>
    public static LockedItemBox BoxOf(ItemShelf shelf, int record) => shelf.dynamicObjects[record].object_.GetChild(0).GetComponent<LockedItemBox>()!;

    public static BoxCutter CutterOf(ItemShelf shelf, int record) => shelf.dynamicObjects[record].object_.GetChild(0).GetComponent<BoxCutter>()!;

    /// <summary>A tap on a shelf object where the player sees it: the middle of its collider.</summary>
    public void TapObject(ItemShelf shelf, int record)
    {
        var o = shelf.dynamicObjects[record].object_;
        TapAt(o.TransformPoint(o.GetComponent<BoxCollider>()!.Center));
    }

    /// <summary>A tap as the player makes it: a ray from the camera through the screen point of <paramref name="world"/>.</summary>
    public void TapAt(Vector3 world) => Scene.QueueTap(Camera.WorldToScreenPoint(world, Scene.ScreenSize));

    public void Tap(ItemPair pair) => TapAt(pair.SceneObject.Position);

    /// <summary>
    /// Null while the record's object is an unopened box; the ! only quiets the compiler.
    /// </summary>
    public static ItemPair PairOf(ItemShelf shelf, int record) => shelf.dynamicObjects[record].itemPair!;

    public static BoxCollider Collider(ItemShelf shelf, int record) => shelf.dynamicObjects[record].object_.GetComponent<BoxCollider>()!;

    /// <summary>
    /// Reads the colour from the material being drawn, on the mesh that itemMeshIndex picks for
    /// this shoe, and not from the pair's own flags.
    /// </summary>
    public static Color Tint(ItemPair pair, int shoe)
    {
        var item = pair.items[shoe];
        return item.meshRenderers[item.itemMeshIndex].shoe.GetComponent<MeshRenderer>()!.DrawMaterial!.GetColor("_BaseColor");
    }
}
