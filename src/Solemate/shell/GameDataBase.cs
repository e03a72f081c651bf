using Solemate.Platform;

namespace Solemate.Shell;

/// <summary>The persisted progress record.</summary>
public sealed class GameData
{
    public int currentLevel = 1;
    public float currency;
    public bool isIntroTutorialComplete;
    public bool isLockShelfTutorialComplete;
    public bool isLockBoxTutorialComplete;
}

/// <summary>Keeps the player's progress between runs (loading, saving and the coin hand-over come with the saved-data work).</summary>
public sealed class GameDataBase : Component
{
    public GameData gameData = new();
}
