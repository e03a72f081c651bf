using System.Numerics;
using Solemate.Board;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Tests.Board;

namespace Solemate.Tests.Shelves;

/// <summary>
/// The board fixture plus a camera that looks at the shelves from the front and a little above (so a pair behind
/// the front one shows over it), a hidden cutter counter, and shelves made from spawn lists written "a,b a,b".
/// </summary>
public sealed class ShelfFixture
{
    public BoardFixture Board { get; }
    public Scene Scene => Board.Scene;
    public Camera Camera { get; }
    public ObjectTemplate PairShelfTemplate { get; }
    public ObjectTemplate CutterShelfTemplate { get; }
    public BoxCutterUIElement CutterCounter { get; }

    public ShelfFixture()
    {
        Camera camera = null!;
        BoxCutterUIElement counter = null!;
        Board = new BoardFixture(beforeBegin: b =>
        {
            var cameraObject = b.Scene.CreateObject("Camera");
            cameraObject.Position = new Vector3(0f, 2.2f, -4f);
            cameraObject.LocalEulerAngles = new Vector3(15f, 0f, 0f);
            camera = cameraObject.AddComponent<Camera>();
            var hud = b.Scene.CreateObject("CutterCounter");
            var group = hud.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
            counter = hud.AddComponent<BoxCutterUIElement>(c => c.canvasGroup = group);
            b.Registry.boxCutterUIElement = counter;
        });
        Camera = camera;
        CutterCounter = counter;
        var shelfObject = TemplateDefaults.ShelfObject();
        PairShelfTemplate = PairTemplateBuilder.Build(TemplateDefaults.Pair(), shelfObject, Board.BoxTemplate);
        CutterShelfTemplate = new ObjectTemplate("CutterObject", root =>
        {
            ShelfObjectTemplateBuilder.FillRoot(root, shelfObject);
            var cutter = root.Scene.CreateObject("Cutter", root);
            var spin = root.Scene.CreateObject("Spin", cutter).AddComponent<ParticleEffect>(p => p.Kind = "spin");
            cutter.AddComponent<BoxCutter>(c => c.spinFx = spin);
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
            s.matchManager = Board.Tray;
        });
        locker.shelf = shelf;
        Board.Stage.shelves = Board.Stage.shelves.Append(shelf).ToArray();
        return shelf;
    }

    public static SpawnableShelfItem[] Entries(string spawn)
    {
        if (spawn.Length == 0) return Array.Empty<SpawnableShelfItem>();
        return spawn.Split(' ').Select(e => e == "cutter"
            ? new SpawnableShelfItem { spawnType = SpawnType.BoxCutter }
            : new SpawnableShelfItem
            {
                spawnType = SpawnType.ItemPair,
                itemPairId = new Vector2(float.Parse(e.Split(',')[0], System.Globalization.CultureInfo.InvariantCulture),
                                         float.Parse(e.Split(',')[1], System.Globalization.CultureInfo.InvariantCulture)),
            }).ToArray();
    }

    /// <summary>A tap as the player makes it: a ray from the camera through the screen point of <paramref name="world"/>.</summary>
    public void TapAt(Vector3 world) => Scene.QueueTap(Camera.WorldToScreenPoint(world, Scene.ScreenSize));

    public void Tap(ItemPair pair) => TapAt(pair.SceneObject.Position);

    public static ItemPair PairOf(ItemShelf shelf, int record) => shelf.dynamicObjects[record].itemPair!;

    public static BoxCollider Collider(ItemShelf shelf, int record) => shelf.dynamicObjects[record].object_.GetComponent<BoxCollider>()!;

    public static Color Tint(ItemPair pair, int shoe)
    {
        var item = pair.items[shoe];
        return item.meshRenderers[item.itemMeshIndex].shoe.GetComponent<MeshRenderer>()!.DrawMaterial!.GetColor("_BaseColor");
    }
}
