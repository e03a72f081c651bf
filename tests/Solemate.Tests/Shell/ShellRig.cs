/*
 * Builds a small start-up scene for tests and supplies the means to step it and to switch culture.
 * A test calls ResetStatics, may store a Record, builds a ShellScene and then steps its scene. The
 * probe copies what it finds into its own fields when it starts, and CoinEvents gathers the
 * announced coin values, so both can be checked afterwards.
 */
using System.Globalization;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shell;
using Solemate.Tests.Support;

namespace Solemate.Tests.Shell;

/// <summary>Records what a first-run step of the scene finds.</summary>
sealed class FirstRunProbe : Component
{
    public bool Ran;
    public GameRegistry? Registry;
    public int Level;
    public float Coins;

    protected internal override void OnStart()
    {
        Ran = true;
        Registry = GameRegistry.RegistryInstance;
        Level = Registry.gameDataBase.gameData.currentLevel;
        // NaN means that no coin manager was registered, which a balance of 0 could not show.
        Coins = CurrencyManager.instance?.Coins ?? float.NaN;
    }
}

/// <summary>The start-up part of a game scene: registry, saved data, coins and a first-run probe.</summary>
sealed class ShellScene
{
    public const string DesignerCoinText = "$ --";

    public ShellScene(GameServices services, int buildIndex = 0, bool withCoins = true, bool designerVibrate = false)
    {
        Scene = new Scene(services, buildIndex);
        var game = Scene.CreateObject("Game");
        Registry = game.AddComponent<GameRegistry>();
        Registry.canVibrate = designerVibrate;
        Registry.vibrationFeedback = services.Haptics;
        Data = game.AddComponent<GameDataBase>();
        Registry.gameDataBase = Data;
        if (withCoins)
        {
            var hud = Scene.CreateObject("Coins");
            Coins = hud.AddComponent<CurrencyManager>();
            Coins.goldCurrencyText = hud.AddComponent<TextLabel>();
            // The label keeps this text until something writes to it, so a test can tell an
            // untouched label from one showing an amount.
            Coins.goldCurrencyText.Text = DesignerCoinText;
            Coins.onCurrencyChanged.AddListener(v => CoinEvents.Add(v));
        }
        Probe = Scene.CreateObject("Probe").AddComponent<FirstRunProbe>();
    }

    public Scene Scene { get; }
    public GameRegistry Registry { get; }
    public GameDataBase Data { get; }
    public CurrencyManager? Coins { get; }
    public FirstRunProbe Probe { get; }
    public List<float> CoinEvents { get; } = new();

    public static void ResetStatics()
    {
        CurrencyManager.instance = null;
        GameRegistry.RegistryInstance = null!;
    }

    public static string Record(int level, float currency) =>
        GameDataJson.Write(new GameData { currentLevel = level, currency = currency });

    public static void Frames(Scene scene, int count)
    {
        for (int i = 0; i < count; i++) scene.Step(TestWorld.Frame);
    }

    public static void Seconds(Scene scene, double seconds)
    {
        // The microsecond taken off absorbs rounding in the summed frame times. With frames of
        // 1/60 s, 0.2 s ends after 12 steps even if the sum falls just short.
        double end = scene.RealTime + seconds - 1e-6;
        while (scene.RealTime < end) scene.Step(TestWorld.Frame);
    }
}

/// <summary>Sets the current culture for one test.</summary>
sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    readonly CultureInfo previous = CultureInfo.CurrentCulture;

    public CultureScope(CultureInfo culture) => CultureInfo.CurrentCulture = culture;

    public void Dispose() => CultureInfo.CurrentCulture = previous;

    /// <summary>A culture whose decimal separator is a comma and whose group separator is a dot.</summary>
    public static readonly CultureInfo DecimalComma = MakeDecimalComma();

    static CultureInfo MakeDecimalComma()
    {
        // The invariant culture is read-only, so only a clone can take new separators. 1234.5 in
        // format N1 then reads 1.234,5.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        return c;
    }

    public static CultureInfo Named(string name) => name == "comma" ? DecimalComma : CultureInfo.InvariantCulture;
}
