using Solemate.Board;
using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Hud;

/// <summary>
/// Coins for play, as the content sets them: some for every pair boxed and some for every level cleared, each paid
/// through the coin manager (so the record holds the balance at its next save). The level's total goes onto the
/// "complete" panel as the level ends, and the count starts again for the next level.
/// </summary>
public sealed class CoinAwards : Component
{
    public float perBoxedPair;
    public float perLevel;
    /// <summary>The line on the "complete" panel; "{coins}" in <see cref="earnedFormat"/> becomes the level's total.</summary>
    public TextLabel? earnedText;
    public string earnedFormat = "+{coins} coins";
    /// <summary>Coins earned since the level started.</summary>
    public float earned;

    Action? onBoxed;

    // The panel's lines by the total's bits, made as the scene is built for every total a level can end on.
    readonly Dictionary<int, string> lines = new();
    System.Globalization.CultureInfo? linesCulture;

    /// <summary>Makes the panel's line of each total a level of up to <paramref name="mostPairs"/> boxed pairs ends
    /// on, summed as <see cref="Award"/> sums it.</summary>
    public void PrepareLines(int mostPairs)
    {
        float total = 0f;
        for (int k = 0; k <= mostPairs; k++)
        {
            Line(perLevel > 0f ? total + perLevel : total);
            if (perBoxedPair > 0f) total += perBoxedPair;
        }
    }

    string Line(float total)
    {
        if (!ReferenceEquals(linesCulture, System.Globalization.CultureInfo.CurrentCulture))
        {
            lines.Clear();
            linesCulture = System.Globalization.CultureInfo.CurrentCulture;
        }
        int key = BitConverter.SingleToInt32Bits(total);
        if (!lines.TryGetValue(key, out var line))
            lines[key] = line = earnedFormat.Replace("{coins}", CurrencyManager.GeneralNumber(total), StringComparison.Ordinal);
        return line;
    }

    protected internal override void OnEnable()
    {
        onBoxed ??= () => Award(perBoxedPair);
        ItemPair.onMatchPairs.Subscribe(onBoxed);
    }

    protected internal override void OnDisable()
    {
        if (onBoxed != null) ItemPair.onMatchPairs.Unsubscribe(onBoxed);
    }

    /// <summary>Bound to every level's completion event list: the level's award, then its total on the panel.</summary>
    public void OnLevelComplete()
    {
        Award(perLevel);
        if (earnedText.Alive()) earnedText!.Text = Line(earned);
        earned = 0f;
    }

    void Award(float coins)
    {
        if (coins <= 0f || CurrencyManager.instance == null) return;
        // The notification is process-wide: only the scene that is playing pays.
        if (GameRegistry.RegistryInstance?.SceneObject.Scene != Scene) return;
        CurrencyManager.instance.SetCoins(coins, true);
        earned += coins;
    }
}
