using System.Globalization;
using Solemate.Platform;
using Solemate.Shell;

namespace Solemate.Hud;

/// <summary>Holds the coin balance, keeps the saved record's copy current and shows it in the money format.</summary>
public sealed class CurrencyManager : Component
{
    /// <summary>The single coin manager: claimed by the first one created, emptied when that one is destroyed.</summary>
    public static CurrencyManager? instance;

    float _coinCurrency;
    public TextLabel goldCurrencyText = null!;
    public EventList<float> onCurrencyChanged = new();
    /// <summary>Coins per pair boxed: the balance labels of the payments to come are made ahead, when a level starts
    /// or the balance moves otherwise, so paying for a pair makes no string.</summary>
    public float labelStep;
    public int labelsAhead = 128;
    /// <summary>A price paid in play (the hint's): each balance made ahead has its label less this made too.</summary>
    public float labelSpend;
    /// <summary>Pairs boxed in each level, by level number, and the coins a level's end pays: the payments of a game
    /// played on without a hint, whose labels are made as it starts (<see cref="PreparePath"/>).</summary>
    public int[] pairsByLevel = [];
    public float perLevel;
    const int MaxLabels = 4096;
    // By the balance's bits: 0 and -0 print differently. Kept from scene to scene, so a retry's scene finds them
    // made; a table a thread, as tests run scenes side by side.
    [ThreadStatic] static Dictionary<int, string>? labelTable;
    [ThreadStatic] static CultureInfo? labelsCulture;
    static Dictionary<int, string> Labels => labelTable ??= new();

    /// <summary>The balance.</summary>
    public float Coins => _coinCurrency;

    protected internal override void OnCreate()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected internal override void OnDestroy()
    {
        // Only the manager in the slot empties it; a second manager's end leaves the first one reachable.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Five coins more; bound to a control in the scene.</summary>
    public void AddCurrency() => SetCoins(5, true);

    /// <summary>Adds <paramref name="value"/>, or takes it away; a decrease never leaves a balance between 0 and 1.</summary>
    public void SetCoins(float value, bool increment)
    {
        if (increment) _coinCurrency += value;
        else
        {
            _coinCurrency -= value;
            if (_coinCurrency < 1f) _coinCurrency = 0f;
        }
        GameRegistry.RegistryInstance.gameDataBase.gameData.currency = _coinCurrency;
        GameRegistry.RegistryInstance.gameDataBase.CurrencyChanged();
        onCurrencyChanged.Invoke(_coinCurrency);
        UpdateTextValues();
    }

    public void UpdateTextValues()
    {
        if (!ReferenceEquals(labelsCulture, CultureInfo.CurrentCulture)) Labels.Clear();
        if (!Labels.TryGetValue(BitConverter.SingleToInt32Bits(_coinCurrency), out var text))
        {
            PrepareLabels();
            text = Labels[BitConverter.SingleToInt32Bits(_coinCurrency)];
        }
        goldCurrencyText.Text = text;
    }

    /// <summary>Makes the labels of the balance and of the next payments of <see cref="labelStep"/>, the same float
    /// sums <see cref="SetCoins"/> will reach; those already made are kept.</summary>
    public void PrepareLabels()
    {
        // On the path made ahead (or a hint's price off it), the labels to come are there.
        if (ReferenceEquals(labelsCulture, CultureInfo.CurrentCulture) && Has(_coinCurrency) && (labelStep <= 0f || Has(_coinCurrency + labelStep))) return;
        if (Labels.Count > MaxLabels || !ReferenceEquals(labelsCulture, CultureInfo.CurrentCulture)) Labels.Clear();
        labelsCulture = CultureInfo.CurrentCulture;
        float balance = _coinCurrency;
        PrepareWithSpend(balance);
        if (labelStep <= 0f) return;
        for (int i = 0; i < labelsAhead; i++)
        {
            balance += labelStep;
            PrepareWithSpend(balance);
        }
    }

    /// <summary>Makes the labels of every balance the payments of levels <paramref name="fromLevel"/> on reach from
    /// <paramref name="balance"/>, summed as <see cref="SetCoins"/> sums them, each with its label less a hint's price:
    /// made as the game starts, so that no level's start makes them.</summary>
    public void PreparePath(int fromLevel, float balance)
    {
        if (!ReferenceEquals(labelsCulture, CultureInfo.CurrentCulture)) Labels.Clear();
        labelsCulture = CultureInfo.CurrentCulture;
        int payments = 1;
        float most = balance;
        for (int level = Math.Max(0, fromLevel); level < pairsByLevel.Length; level++)
        {
            payments += pairsByLevel[level] + 1;
            most += pairsByLevel[level] * Math.Max(0f, labelStep) + Math.Max(0f, perLevel);
        }
        // Whole coins (as shipped): every whole balance from the most the levels left can pay down to nothing, so a
        // game that buys any number of hints on the way finds its labels too, not only one a path made ahead.
        if (Whole(balance) && Whole(labelStep) && Whole(perLevel) && Whole(labelSpend) && Whole(most))
        {
            int top = (int)most, bottom = Math.Max(0, top - MaxLabels + 1);
            // Another scene's table may hold other balances: it starts again when these would not fit beside them.
            if (Labels.Count + top - bottom + 1 > MaxLabels && !HasAll(bottom, top)) Labels.Clear();
            Labels.EnsureCapacity(top - bottom + 1);
            for (int value = bottom; value <= top; value++) Prepare(value);
            return;
        }
        if (Labels.Count + 2 * payments > MaxLabels) return;
        Labels.EnsureCapacity(Labels.Count + 2 * payments);
        PrepareWithSpend(balance);
        for (int level = Math.Max(0, fromLevel); level < pairsByLevel.Length; level++)
        {
            if (labelStep > 0f)
                for (int i = 0; i < pairsByLevel[level]; i++)
                {
                    balance += labelStep;
                    PrepareWithSpend(balance);
                }
            if (perLevel <= 0f) continue;
            balance += perLevel;
            PrepareWithSpend(balance);
        }
    }

    // Sums of whole floats below 2^24 are exact, so the game's balances are these very values.
    static bool Whole(float value) => value >= 0f && value < 1 << 24 && value == MathF.Floor(value);

    static bool HasAll(int bottom, int top)
    {
        for (int value = bottom; value <= top; value++)
            if (!Labels.ContainsKey(BitConverter.SingleToInt32Bits(value))) return false;
        return true;
    }

    static bool Has(float balance) => Labels.ContainsKey(BitConverter.SingleToInt32Bits(balance));

    void PrepareWithSpend(float balance)
    {
        Prepare(balance);
        if (labelSpend <= 0f || balance < labelSpend) return;
        // As SetCoins takes it away.
        float spent = balance - labelSpend;
        Prepare(spent < 1f ? 0f : spent);
    }

    void Prepare(float balance)
    {
        int key = BitConverter.SingleToInt32Bits(balance);
        if (!Labels.ContainsKey(key)) Labels[key] = FormatMoney(balance);
    }

    /// <summary>"$ " and the balance; above 999 the thousands to two places (ties to even) and "K".</summary>
    public static string FormatMoney(float balance)
    {
        if (balance > 999f)
        {
            double thousands = Math.Round((double)(balance / 1000f), 2, MidpointRounding.ToEven);
            return "$ " + GeneralNumber(thousands) + "K";
        }
        return "$ " + GeneralNumber(balance);
    }

    /// <summary>The culture's plain number text: at most 7 significant digits for a float.</summary>
    public static string GeneralNumber(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>The culture's plain number text: at most 15 significant digits for a double.</summary>
    public static string GeneralNumber(double value) => value.ToString("G15", CultureInfo.CurrentCulture);
}
