/*
 * Sets up a tray run by the swap manager on top of BoardFixture, and gives the swap tests short
 * ways to fill it, advance time and count sounds and failures. A test either puts pairs straight
 * into slots with Fill or makes a loose one with MakePair and hands it to the manager. Both kinds
 * get the fixture's shelf, whose drop speed is known, so landing times can be predicted.
 */
using Solemate.Board;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Swap;
using Solemate.Tests.Board;

namespace Solemate.Tests.Swap;

/// <summary>The board fixture's tray, run by the swap-slot manager instead; pairs come off one shelf with a known drop speed.</summary>
public sealed class SwapFixture
{
    /// <summary>
    /// Acts as the flight time in seconds: the placement tests expect a landing about 0.4 s after
    /// the call.
    /// </summary>
    public const float DropSpeed = 0.4f;
    public const float SwapDuration = 0.25f;
    public const string FailLine = "Event Game Fail - (False, 0, Level_0)";

    public BoardFixture Board { get; }
    public ItemPairMatchManager Manager { get; private set; } = null!;
    public ItemShelf Shelf { get; private set; } = null!;
    public ItemPairSlot[] Slots => Board.Slots;
    public MemoryDebugLog Log => Board.World.Log;

    public SwapFixture(int slotCount = 4)
    {
        // Board is still unassigned while the BoardFixture constructor runs, so the callback must
        // work through b.
        Board = new BoardFixture(slotCount, b =>
        {
            Shelf = b.Scene.CreateObject("Shelf").AddComponent<ItemShelf>(s => { s.Enabled = false; s.dropSpeed = DropSpeed; });
            Manager = b.Tray.SceneObject.AddComponent<ItemPairMatchManager>(m =>
            {
                m.itemPairSlots = b.Slots;
                m.matchLevel = b.Stage;
                m.shoeSwapDurtation = SwapDuration;
                m.itemBoxTemplate = b.BoxTemplate;
            });
        });
    }

    public ItemPair MakePair(int shoe0, int shoe1)
    {
        var pair = Board.MakePair(shoe0, shoe1);
        pair.shelf = Shelf;
        return pair;
    }

    /// <summary>Slots written "shoe0,shoe1" or "-" for empty, put straight onto the tray.</summary>
    public ItemPair?[] Fill(string tray)
    {
        // The result lines up with the slots: "- 1,2" gives null at index 0 and the pair at index
        // 1. Filling starts no search, so a test must trigger one itself.
        var cells = tray.Split(' ');
        var pairs = new ItemPair?[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            if (cells[i] == "-") continue;
            var m = cells[i].Split(',');
            var pair = Board.Place(i, int.Parse(m[0]), int.Parse(m[1]));
            pair.shelf = Shelf;
            pairs[i] = pair;
        }
        return pairs;
    }

    /// <summary>
    /// Reads the pair's own link to its slot, not the slot's link to the pair, so tests check both
    /// sides. A pair without a slot gives -1.
    /// </summary>
    public int SlotOf(ItemPair pair) => Array.IndexOf(Slots, pair.slot);

    public int Fails => Log.Plain.Count(l => l == FailLine);

    public int Sound(string id) => Board.CountSound(id);

    public void Seconds(double s) => Board.World.Seconds(s);

    /// <summary>Lets every tween of the scene finish, boxing flights included.</summary>
    public void Settle() => Board.Until(() => Board.Scene.Tweens.ActiveCount == 0, 10);
}
