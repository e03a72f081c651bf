using System.Globalization;
using Solemate.Hud;
using Solemate.Platform;

namespace Solemate.Shell;

/// <summary>Keeps the player's progress between runs: loads the record when created, hands the saved coins to the
/// coin manager 200 ms later, and saves on focus loss, disable and destroy, and also the moment the record changes
/// (a level advanced, coins changed, a tutorial done) so a kill or crash loses none of it.</summary>
public sealed class GameDataBase : Component
{
    public const string saveGameDataKey = "SaveGameData";
    public const string introductionTutorialKey = "introductionTutorial";
    public const string lockedBoxTutorialKey = "LockedBoxTutorial";
    public const string lockedShelfTutorialKey = "lockedShelfTutorial";

    /// <summary>Where an unreadable record's text is kept, so the next save cannot destroy the player's progress.</summary>
    public const string unreadableGameDataKey = "SaveGameData.unreadable";

    const string MissingRecord = "##";
    const int CoinHandOverMilliseconds = 200;

    public GameData gameData = new();
    int loads;
    // The saved balance while its hand-over is on the way, and whether the coins changed before it arrived: a save
    // in between (a coin change is saved at once, a reload saves at teardown) must still count it.
    float coinsOnTheWay;
    bool handOverPending, coinsChangedBeforeHandOver;

    /// <summary>The pending or finished coin hand-over of the last load; null when the load made a fresh record.</summary>
    public Task? CoinHandOver { get; private set; }

    IDebugLog Log => Scene.Services.Log;
    IKeyValueStore Store => Scene.Services.Store;

    protected internal override void OnCreate()
    {
        Log.Log("GameDataBase - loading saved progress");
        LoadGameData();
        // Makes the writers' buffers now, not at the first coin paid.
        Store.PrepareFor(saveGameDataKey, GameDataJson.WriteChars(gameData));
    }

    protected internal override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) SaveGameData();
    }

    protected internal override void OnDisable() => SaveGameData();
    protected internal override void OnDestroy() => SaveGameData();

    /// <summary>Replaces the record from storage at once; the saved coins follow 200 ms later.</summary>
    public void LoadGameData()
    {
        string text = Store.GetString(saveGameDataKey, MissingRecord);
        Log.Log("Game Data - " + text);
        coinsChangedBeforeHandOver = false;
        handOverPending = false;
        if (GameDataJson.TryRead(text, out var loaded))
        {
            gameData = loaded;
            (handOverPending, coinsOnTheWay) = (true, loaded.currency);
            CoinHandOver = HandOverCoins(++loads, loaded.currency);
            return;
        }
        if (text != MissingRecord)
        {
            Store.SetString(unreadableGameDataKey, text);
            Log.Error("Game Data unreadable; its text is kept under " + unreadableGameDataKey);
        }
        gameData = new GameData();
        loads++;
        CoinHandOver = null;
        Log.Log("New Game Data");
    }

    // The balance is the one loaded: a coin change during the wait already wrote the record's copy.
    async Task HandOverCoins(int load, float savedBalance)
    {
        // Never resumes once the scene is torn down, so a reload within the wait drops it with the old scene.
        await Scene.DelayedCalls.WaitMilliseconds(CoinHandOverMilliseconds);
        // A later load or this component's end supersedes the hand-over.
        if (IsDestroyed || load != loads) return;
        // From here the record's balance is the coin manager's own, hand-over included.
        handOverPending = false;
        try
        {
            var coins = CurrencyManager.instance;
            if (coins == null || coins.IsDestroyed)
            {
                Log.Error("No coin manager for the saved balance of "
                    + savedBalance.ToString(CultureInfo.InvariantCulture) + "; the record keeps it");
                return;
            }
            coins.SetCoins(savedBalance, true);
        }
        catch (Exception e)
        {
            // Runs outside any caller that could see the exception; the log line is the trace.
            Log.Error("Coin hand-over failed: " + e.Message);
        }
    }

    public void SaveGameData()
    {
        float balance = gameData.currency;
        if (handOverPending && coinsChangedBeforeHandOver) gameData.currency = balance + coinsOnTheWay;
        var text = GameDataJson.WriteChars(gameData);
        // The record in memory keeps the coin manager's balance until the hand-over adds the rest.
        gameData.currency = balance;
        Store.SetChars(saveGameDataKey, text);
        Log.Log("Save Game Data - ", Store.GetChars(saveGameDataKey, MissingRecord));
    }

    /// <summary>The coin manager has written a new balance into the record: stored at once.</summary>
    public void CurrencyChanged()
    {
        if (handOverPending) coinsChangedBeforeHandOver = true;
        SaveGameData();
    }

    /// <summary>Only a finished tutorial is stored; false leaves everything as it is.</summary>
    public void SaveIntrotutorialData(bool isComplete)
    {
        if (!isComplete) return;
        Store.SetInt(introductionTutorialKey, 1);
        gameData.isIntroTutorialComplete = true;
        SaveGameData();
    }

    public bool IsIntroTutorialComplete() => gameData.isIntroTutorialComplete;

    public void SaveLockBoxTutorial()
    {
        Store.SetInt(lockedBoxTutorialKey, 1);
        gameData.isLockBoxTutorialComplete = true;
        SaveGameData();
    }

    // Read from its own key, so it holds even before the record is saved.
    public bool IsLockBoxTutorialComplete() => Store.GetInt(lockedBoxTutorialKey, 0) != 0;

    public void SaveLockShelTutorial()
    {
        Store.SetInt(lockedShelfTutorialKey, 1);
        gameData.isLockShelfTutorialComplete = true;
        SaveGameData();
    }

    public bool IsLockShelfTutorialCompelete() => Store.GetInt(lockedShelfTutorialKey, 0) != 0;
}
