using System.Numerics;
using System.Text;
using Solemate.Board;
using Solemate.Platform;

namespace Solemate.Tests.Play;

/// <summary>
/// What the board promises between two frames, checked over a whole scene: every pair holds two shoes, one left
/// and one right, and its shoe list names exactly those; no shoe is listed by two pairs; no pair sits in two slots
/// and every occupant points back at its slot; no two pairs of a tray stand at one spot; a boxed pair holds two shoes
/// of one model side by side; the list of selected pairs holds no pair twice and at most four.
/// Call <see cref="Check"/> after any frame; it throws <see cref="Violation"/> naming every fault it found.
/// </summary>
public static class BoardInvariants
{
    public sealed class Violation(string message) : Exception(message);

    public static void Check(Scene scene)
    {
        var faults = Faults(scene);
        if (faults.Count == 0) return;
        var text = new StringBuilder($"board invariants broken at frame {scene.FrameCount} (t = {scene.Time:0.000} s):");
        foreach (var f in faults) text.Append("\n  ").Append(f);
        throw new Violation(text.ToString());
    }

    /// <summary>The faults as lines, empty when the board is sound.</summary>
    public static List<string> Faults(Scene scene)
    {
        var faults = new List<string>();
        var listedBy = new Dictionary<Item, ItemPair>();
        foreach (var pair in scene.FindComponents<ItemPair>())
        {
            if (!pair.Alive()) continue;
            CheckPair(pair, faults);
            foreach (var item in pair.items)
            {
                if (item == null) continue;
                if (listedBy.TryGetValue(item, out var other) && other != pair)
                    faults.Add($"shoe {Name(item)} is listed by {Name(other)} and by {Name(pair)}");
                else listedBy[item] = pair;
            }
        }
        foreach (var tray in scene.FindComponents<MatchManager>())
            if (tray.Alive()) CheckTray(tray, faults);
        return faults;
    }

    static void CheckPair(ItemPair pair, List<string> faults)
    {
        var shoes = new List<Item>(3);
        var o = pair.SceneObject;
        for (int i = 0; i < o.ChildCount; i++)
            if (o.GetChild(i).GetComponent<Item>() is Item item) shoes.Add(item);
        if (shoes.Count != 2)
        {
            faults.Add($"{Name(pair)} holds {shoes.Count} shoes");
            return;
        }
        if (pair.items.Count != 2 || pair.items[0] != shoes[0] || pair.items[1] != shoes[1])
            faults.Add($"{Name(pair)} lists [{string.Join(", ", pair.items.Select(Name))}] but holds [{Name(shoes[0])}, {Name(shoes[1])}]");
        bool left0 = shoes[0].SceneObject.LocalScale.X < 0f, left1 = shoes[1].SceneObject.LocalScale.X < 0f;
        if (left0 == left1) faults.Add($"{Name(pair)} holds two {(left0 ? "left" : "right")} shoes");
        if (!pair.boxed) return;
        if (shoes[0].itemMeshIndex != shoes[1].itemMeshIndex)
            faults.Add($"boxed {Name(pair)} holds models {shoes[0].itemMeshIndex} and {shoes[1].itemMeshIndex}");
        float x0 = shoes[0].SceneObject.LocalPosition.X, x1 = shoes[1].SceneObject.LocalPosition.X;
        if (MathF.Abs(x0 - x1) < 1e-3f) faults.Add($"boxed {Name(pair)} has both shoes at one spot (x = {x0:0.###})");
    }

    static void CheckTray(MatchManager tray, List<string> faults)
    {
        var slots = tray.itemPairSlots;
        var slotOf = new Dictionary<ItemPair, int>();
        for (int i = 0; i < slots.Length; i++)
        {
            var pair = slots[i].itemPair;
            if (!pair.Alive()) continue;
            if (slotOf.TryGetValue(pair!, out int first))
                faults.Add($"{Name(pair!)} sits in slots {first} and {i} of {Name(tray)}");
            else slotOf[pair!] = i;
            if (pair!.slot != slots[i])
                faults.Add($"{Name(pair)} sits in slot {i} of {Name(tray)} but points at {(pair.slot == null ? "no slot" : pair.slot.SceneObject.Name)}");
            if (pair.boxed) faults.Add($"boxed {Name(pair)} still sits in slot {i} of {Name(tray)}");
            for (int j = 0; j < i; j++)
            {
                var other = slots[j].itemPair;
                if (other.Alive() && other != pair && Vector3.Distance(other!.SceneObject.Position, pair.SceneObject.Position) < 1e-3f)
                    faults.Add($"{Name(other)} (slot {j}) and {Name(pair)} (slot {i}) stand at one spot");
            }
        }
        var refs = tray.itemPairRefrences;
        if (refs.Count > 4) faults.Add($"{Name(tray)} has {refs.Count} selected pairs");
        var seen = new HashSet<ItemPair>();
        foreach (var pair in refs)
            if (pair != null && !seen.Add(pair)) faults.Add($"{Name(pair)} is selected twice in {Name(tray)}");
    }

    static string Name(Component c) => c == null ? "(none)" : $"'{Path(c.SceneObject)}'";

    static string Path(SceneObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
