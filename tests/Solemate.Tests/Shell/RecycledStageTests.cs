using System.Collections;
using System.Reflection;
using Solemate.Bench.Reliability;
using Solemate.Board;
using Solemate.Content;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Shell;
using Solemate.Solving;
using Solemate.Tests.Content;
using Solemate.Tests.Shelves;

namespace Solemate.Tests.Shell;

/// <summary>
/// Stages built from what earlier stages gave back: their objects must be indistinguishable from new ones, and their
/// start must allocate (next to) nothing.
/// </summary>
[Collection("Statics")]
public sealed class RecycledStageTests
{
    static readonly ContentSet Shipped = ContentLoader.Load(ContentLoaderTests.ShippedContent);

    // Three stages of pairs, cutters, a sealed and a mystery box.
    const int Level = 23;
    const int Stage = 2;

    sealed class Game : IDisposable
    {
        readonly SceneHost host;

        public Game(int level, int stage)
        {
            ShelfFixture.ClearBoxNotifications();
            var store = new MemoryKeyValueStore();
            LevelRig.SaveLevel(store, level);
            var services = HeadlessGame.Services(store);
            host = new SceneHost(new GameSceneFactory(Shipped, () => services).Build);
            host.Load(0);
            manager = GameRegistry.RegistryInstance.levelManager;
            manager.matchLevel = stage;
        }

        // The registry is the last game's: a game is played only until the next one is made.
        readonly LevelManager manager;

        public Scene Scene => host.Current;
        public ItemMatchLevel StageOf(int level, int stage) => manager.GetItemMatchLevel(level, stage);

        /// <summary>Steps (the auto player reading the board first) until <paramref name="stage"/> has built its rows;
        /// returns the bytes the steps allocated from the frame the stage was switched on.</summary>
        public long PlayUntilBuilt(ItemMatchLevel stage, int limit = 20000)
        {
            var player = new AutoPlayer(Scene);
            long bytes = 0;
            for (int i = 0; i < limit; i++)
            {
                if (Built(stage)) return bytes;
                player.BeforeFrame();
                bool before = stage.SceneObject.ActiveInHierarchy;
                long t = GC.GetAllocatedBytesForCurrentThread();
                host.Step(HeadlessGame.Step);
                long used = GC.GetAllocatedBytesForCurrentThread() - t;
                if (before || stage.SceneObject.ActiveInHierarchy) bytes += used;
            }
            throw new Xunit.Sdk.XunitException("the stage was not reached");
        }

        /// <summary>Steps with the auto player until <paramref name="done"/> holds, checked after every step.</summary>
        public void PlayUntil(Func<bool> done, int limit = 20000)
        {
            var player = new AutoPlayer(Scene);
            for (int i = 0; i < limit && !done(); i++)
            {
                player.BeforeFrame();
                host.Step(HeadlessGame.Step);
            }
            Assert.True(done(), "the moment did not come");
        }

        static bool Built(ItemMatchLevel stage) => stage.SceneObject.ActiveInHierarchy && stage.shelves.Any(s => s.dynamicObjects.Count > 0);

        /// <summary>Steps <paramref name="n"/> frames with the auto player; returns the bytes of the steps after the first
        /// <paramref name="unmeasured"/>, the player's own reading apart.</summary>
        public long Play(int n, int unmeasured = 0)
        {
            var player = new AutoPlayer(Scene);
            long bytes = 0;
            for (int i = 0; i < n; i++)
            {
                player.BeforeFrame();
                long t = GC.GetAllocatedBytesForCurrentThread();
                host.Step(HeadlessGame.Step);
                if (i >= unmeasured) bytes += GC.GetAllocatedBytesForCurrentThread() - t;
            }
            return bytes;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) host.Step(HeadlessGame.Step);
        }

        public void Dispose()
        {
            host.Shutdown();
            ShelfFixture.ClearBoxNotifications();
        }
    }

    [Theory]
    // Level 23's last stage: pairs and a mystery box after stages of pairs, cutters and sealed and mystery boxes.
    [InlineData(Level, Stage)]
    // Level 11's second stage: cutters and a sealed box after a stage of them.
    [InlineData(11, 1)]
    // Level 16's second stage: mystery boxes after a stage of them.
    [InlineData(16, 1)]
    public void A_stage_built_from_recycled_objects_equals_one_built_new(int level, int stage)
    {
        HashSet<object> earlier = new(ReferenceEqualityComparer.Instance);
        List<string> differences;
        int reused, compared;
        using (var played = new Game(level, 0))
        {
            var first = played.StageOf(level, 0);
            played.PlayUntilBuilt(first);
            foreach (var o in RowObjects(first)) earlier.Add(o);
            var target = played.StageOf(level, stage);
            played.PlayUntilBuilt(target);
            // Settled: the rows grown, past every opening move.
            played.Frames(90);
            reused = RowObjects(target).Count(earlier.Contains);

            using var fresh = new Game(level, stage);
            var same = fresh.StageOf(level, stage);
            fresh.PlayUntilBuilt(same);
            fresh.Frames(90);
            var comparer = new SceneComparer();
            differences = comparer.Compare(same.SceneObject, target.SceneObject);
            compared = comparer.Count;
        }

        Assert.True(reused > 100, $"only {reused} objects of the stage came from the first stage");
        Assert.True(compared > 5000, $"only {compared} values compared");
        Assert.True(differences.Count == 0, string.Join("\n", differences));
    }

    [Fact]
    public void A_later_stage_builds_its_rows_from_what_earlier_stages_gave_back()
    {
        using var game = new Game(Level, 0);
        // The hint reads each new stage apart from this.
        foreach (var hint in game.Scene.FindComponents<Solemate.Hud.ShelfHint>(includeInactive: true)) hint.Enabled = false;
        game.PlayUntilBuilt(game.StageOf(Level, 1));
        long bytes = game.PlayUntilBuilt(game.StageOf(Level, Stage));
        // From the end of the stage before to the new rows built: about 35 KB before the rows were recycled, 4 KB
        // before the boxes were and the stage message's tweens and routines made ahead, about 700 bytes before the
        // boxes built ahead had their pairs' material copies and the scene room to destroy a stage's rows.
        Assert.Equal(0, bytes);
    }

    [Theory]
    // Level 6's third stage, once the scene has seen a stage change.
    [InlineData(6, 2)]
    // The second level's stage: the scene's first stage change, from the first level.
    [InlineData(1, 0)]
    // Level 23's last stage: pairs and a mystery box, after stages of cutters and sealed and mystery boxes.
    [InlineData(23, 2)]
    // Level 18, after level 17: the hint's first search of it goes more than eight taps deep.
    [InlineData(18, 0)]
    // Level 45's last stage: the hint's first search of it remembers about a thousand boards.
    [InlineData(45, 2)]
    public void A_later_stage_starts_allocating_nothing(int level, int stage)
    {
        // The stage builds, grows and names nothing of its rows at its start, nor does the hint reading its board and
        // searching it: the room for them is made with the scene, after its first frame or by the stage before.
        using var game = stage > 0 ? new Game(level, 0) : new Game(level - 1, 0);
        if (stage > 1) game.PlayUntilBuilt(game.StageOf(level, stage - 1));
        long bytes = game.PlayUntilBuilt(game.StageOf(level, stage));
        // Its first frames too: the rows' first scaling, the hint reading the new board.
        long t = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(PlayFrameTally.FramesPerChange);
        bytes += GC.GetAllocatedBytesForCurrentThread() - t;
        Assert.Equal(0, bytes);
    }

    [Theory]
    // Level 45: taps, jumps, flights, swaps and boxes.
    [InlineData(45, 900)]
    // Level 11: cutters collected and used on a sealed box, whose old shelf object goes a moment after it opens.
    [InlineData(11, 1800)]
    // Level 1 for a new player: the introduction's steps, each added as a listener at a tap.
    [InlineData(1, 900)]
    // Level 3 for a player who has not seen the locked shelf's tutorial: it starts as the camera arrives.
    [InlineData(3, 900)]
    public void A_new_scene_plays_its_first_moves_allocating_nothing(int level, int frames)
    {
        // As a retry does: the level again in a new scene, once the process has played it in another, so that only
        // what each scene makes shows. The new scene's first two frames finish building it.
        using (var first = new Game(level, 0)) first.Play(frames);
        using var game = new Game(level, 0);
        Assert.Equal(0, game.Play(frames, unmeasured: 2));
    }

    [Fact]
    public void An_opened_sealed_box_gives_back_the_record_its_row_kept_of_it()
    {
        // A row's record of a box is replaced by the record of the pair the box releases; the replaced one must go
        // back for later stages, or every opening leaves one less and a later stage's start makes new ones.
        using var game = new Game(11, 0);
        var stage = game.StageOf(11, 0);
        game.PlayUntilBuilt(stage);
        int boxes = stage.lockedItemBoxes.Count;
        Assert.True(boxes > 0, "the stage has no sealed box");
        int spare = ItemShelfDynamicObject.SpareCount;
        game.PlayUntil(() => stage.lockedItemBoxes.Count < boxes);
        Assert.Equal(spare + 1, ItemShelfDynamicObject.SpareCount);
    }

    /// <summary>Every object under the stage's shelf rows, and the pairs its boxes keep outside the scene.</summary>
    static List<object> RowObjects(ItemMatchLevel stage)
    {
        var all = new List<object>();
        void Walk(SceneObject o)
        {
            all.Add(o);
            foreach (var c in o.Components) all.Add(c);
            for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i));
        }
        foreach (var shelf in stage.shelves)
            foreach (var record in shelf.dynamicObjects)
                Walk(record.object_);
        return all;
    }

    /// <summary>
    /// Walks two object trees side by side: names, activity, transforms, children, and every field of every component
    /// (their own and the engine's), following what they point at. Scene objects and components compare by their
    /// place in their own tree; objects outside the scene (a box's kept pair) are walked where they are met.
    /// </summary>
    sealed class SceneComparer
    {
        // The counts go on over a recycled effect's uses (drawing tells a new burst by a change); a renderer keeps a
        // spare copy of a dropped material, which nothing draws; a pooled tween's use number says which use it serves.
        static readonly HashSet<string> Unrelated = ["<PlayCount>k__BackingField", "<LastPlayTime>k__BackingField", "spare", "loopUse"];

        readonly List<string> found = new();
        /// <summary>Values compared.</summary>
        public int Count;
        readonly HashSet<(object, object)> seen = new();
        SceneObject rootA = null!, rootB = null!;

        public List<string> Compare(SceneObject a, SceneObject b)
        {
            rootA = a;
            rootB = b;
            Objects(a, b, a.Name);
            return found;
        }

        void Objects(SceneObject a, SceneObject b, string at)
        {
            if (!seen.Add((a, b))) return;
            Check(a.Name == b.Name, at, $"name {a.Name} / {b.Name}");
            Check(a.ActiveSelf == b.ActiveSelf, at, $"active {a.ActiveSelf} / {b.ActiveSelf}");
            Check(a.IsDestroyed == b.IsDestroyed && a.IsAttached == b.IsAttached, at, "destroyed or attached");
            Check(a.LocalPosition == b.LocalPosition, at, $"position {a.LocalPosition} / {b.LocalPosition}");
            Check(a.LocalRotation == b.LocalRotation, at, $"rotation {a.LocalRotation} / {b.LocalRotation}");
            Check(a.LocalScale == b.LocalScale, at, $"scale {a.LocalScale} / {b.LocalScale}");
            if (!Check(a.Components.Count == b.Components.Count, at, $"{a.Components.Count} / {b.Components.Count} components")) return;
            for (int i = 0; i < a.Components.Count; i++)
            {
                var (ca, cb) = (a.Components[i], b.Components[i]);
                if (Check(ca.GetType() == cb.GetType(), at, $"component {i}: {ca.GetType().Name} / {cb.GetType().Name}"))
                    Fields(ca, cb, $"{at}[{ca.GetType().Name}]");
            }
            if (!Check(a.ChildCount == b.ChildCount, at, $"{a.ChildCount} / {b.ChildCount} children")) return;
            for (int i = 0; i < a.ChildCount; i++) Objects(a.GetChild(i), b.GetChild(i), $"{at}/{a.GetChild(i).Name}");
        }

        void Fields(object a, object b, string at)
        {
            if (!seen.Add((a, b))) return;
            for (var t = a.GetType(); t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!Unrelated.Contains(f.Name)) Values(f.GetValue(a), f.GetValue(b), $"{at}.{f.Name}");
        }

        void Values(object? a, object? b, string at)
        {
            if (a == null || b == null)
            {
                Check(a == null && b == null, at, $"{a ?? "null"} / {b ?? "null"}");
                return;
            }
            if (!Check(a.GetType() == b.GetType(), at, $"{a.GetType().Name} / {b.GetType().Name}")) return;
            var type = a.GetType();
            if (a is string or Color || type.IsPrimitive || type.IsEnum || type.Namespace == "System.Numerics")
            {
                Check(Equals(a, b), at, $"{a} / {b}");
                return;
            }
            switch (a)
            {
                case SceneObject oa:
                    Place(oa, (SceneObject)b, at);
                    return;
                case Component ca:
                    var cb = (Component)b;
                    Place(ca.SceneObject, cb.SceneObject, at);
                    Check(IndexOf(ca) == IndexOf(cb), at, "component index");
                    return;
                case Delegate da:
                    var db = (Delegate)b;
                    Check(da.Method == db.Method, at, $"{da.Method.Name} / {db.Method.Name}");
                    Values(da.Target, db.Target, at + ".Target");
                    return;
                case Material ma:
                    var mb = (Material)b;
                    Check(ma.Name == mb.Name && ma.Color == mb.Color, at, $"{ma.Name} {ma.Color} / {mb.Name} {mb.Color}");
                    return;
                case Tween ta:
                    Check(ta.IsActive == ((Tween)b).IsActive, at, "tween running");
                    return;
                case ObjectTemplate pa:
                    Check(pa.Name == ((ObjectTemplate)b).Name, at, "template");
                    return;
                case Notification:
                    Check(ReferenceEquals(a, b), at, "notification");
                    return;
                case Scene:
                    return;
                case IList la:
                    var lb = (IList)b;
                    if (!Check(la.Count == lb.Count, at, $"{la.Count} / {lb.Count} items")) return;
                    for (int i = 0; i < la.Count; i++) Values(la[i], lb[i], $"{at}[{i}]");
                    return;
                case IDictionary:
                    return;
                default:
                    Fields(a, b, at);
                    return;
            }
        }

        static int IndexOf(Component c)
        {
            var list = c.SceneObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (ReferenceEquals(list[i], c)) return i;
            return -1;
        }

        // Inside the compared trees, the same place; outside both, the same path from the scene's roots; a copy
        // kept outside the scene is compared where it is met.
        void Place(SceneObject a, SceneObject b, string at)
        {
            var (pa, pb) = (Path(a, rootA), Path(b, rootB));
            Check(pa == pb, at, $"points at {pa} / {pb}");
            if (!a.IsAttached && !b.IsAttached) Objects(Top(a), Top(b), at + "~");
        }

        static SceneObject Top(SceneObject o)
        {
            while (o.Parent != null) o = o.Parent;
            return o;
        }

        static string Path(SceneObject o, SceneObject root)
        {
            var parts = new List<string>();
            for (var p = o; p != null; p = p.Parent)
            {
                if (ReferenceEquals(p, root)) return "stage/" + string.Join("/", parts);
                int index = p.Parent != null ? p.GetSiblingIndex() : -1;
                parts.Insert(0, $"{p.Name}#{index}");
            }
            return (o.IsAttached ? "scene/" : "outside/") + string.Join("/", parts);
        }

        bool Check(bool ok, string at, string what)
        {
            Count++;
            if (!ok && found.Count < 40) found.Add($"{at}: {what}");
            return ok;
        }
    }
}
