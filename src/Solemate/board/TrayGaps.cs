using Solemate.Hud;
using Solemate.Platform;

namespace Solemate.Board;

/// <summary>Gap closing that both tray managers share: the walk over empty slots and the move of one pair forward.</summary>
internal static class TrayGaps
{
    /// <summary>For each empty slot but the last, hands the first occupied slot after it to <paramref name="move"/>.</summary>
    public static void Close(ItemPairSlot[] slots, Action<int, int> move)
    {
        int n = slots.Length;
        for (int e = 0; e < n - 1; e++)
        {
            if (slots[e].itemPair.Alive()) continue;
            for (int f = e + 1; f < n; f++)
            {
                if (!slots[f].itemPair.Alive()) continue;
                move(e, f);
                break;
            }
        }
    }

    /// <summary>Moves the pair of slot <paramref name="full"/> into slot <paramref name="empty"/> at once, with sound, pulse and punch.</summary>
    public static void MoveForward(ItemPairSlot[] slots, int empty, int full)
    {
        var to = slots[empty];
        var from = slots[full];
        var p = from.itemPair!;
        BoardFeedback.Sound(SoundIds.OnAssignSlot);
        BoardFeedback.Pulse();
        to.itemPair = p;
        p.slot = to;
        from.itemPair = null;
        p.SceneObject.Position = to.SceneObject.Position;
        p.PunchScale();
    }
}
