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
    // By the balance's bits: 0 and -0 print differently.
    readonly Dictionary<int, string> labels = new();
    CultureInfo? labelsCulture;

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
        if (!ReferenceEquals(labelsCulture, CultureInfo.CurrentCulture)) labels.Clear();
        if (!labels.TryGetValue(BitConverter.SingleToInt32Bits(_coinCurrency), out var text))
        {
            PrepareLabels();
            text = labels[BitConverter.SingleToInt32Bits(_coinCurrency)];
        }
        goldCurrencyText.Text = text;
    }

    /// <summary>Makes the labels of the balance and of the next payments of <see cref="labelStep"/>, the same float
    /// sums <see cref="SetCoins"/> will reach; those already made are kept.</summary>
    public void PrepareLabels()
    {
        // On the path made ahead (or a hint's price off it), the labels to come are there.
        if (ReferenceEquals(labelsCulture, CultureInfo.CurrentCulture) && Has(_coinCurrency) && (labelStep <= 0f || Has(_coinCurrency + labelStep))) return;
        if (labels.Count > MaxLabels || !ReferenceEquals(labelsCulture, CultureInfo.CurrentCulture)) labels.Clear();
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
        if (!ReferenceEquals(labelsCulture, CultureInfo.CurrentCulture)) labels.Clear();
        labelsCulture = CultureInfo.CurrentCulture;
        int payments = 1;
        for (int level = Math.Max(0, fromLevel); level < pairsByLevel.Length; level++) payments += pairsByLevel[level] + 1;
        if (labels.Count + 2 * payments > MaxLabels) return;
        labels.EnsureCapacity(labels.Count + 2 * payments);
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

    bool Has(float balance) => labels.ContainsKey(BitConverter.SingleToInt32Bits(balance));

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
        if (!labels.ContainsKey(key)) labels[key] = FormatMoney(balance);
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
