namespace Solemate.Content;

/// <summary>How far content may go. Each bound is far above anything a level designer needs and far below what
/// would run the game out of memory or down to a crawl; content/README.md lists them.</summary>
public static class ContentLimits
{
    /// <summary>Entries of game.json's level list (entry 0 included).</summary>
    public const int Levels = 1000;
    public const int StagesPerLevel = 20;
    public const int ShelvesPerStage = 30;
    public const int EntriesPerShelf = 200;
    public const int EntriesPerStage = 1000;
    /// <summary>Objects a shelf shows at once.</summary>
    public const int DisplayCount = 20;
    public const int UnlockScore = 1000;
    public const int ShoeModels = 100;
    public const int Trays = 20;
    public const int SlotsPerTray = 16;
    public const int Themes = 100;
    public const int Sounds = 100;
    public const int Panels = 100;
    /// <summary>Controls on one panel, and in the settings panel.</summary>
    public const int Controls = 30;
    /// <summary>Stage indicators; at least one per stage of the longest level.</summary>
    public const int Indicators = StagesPerLevel;
    public const int PromptSprites = 20;
    public const int CuttersPerBox = 100;
    /// <summary>Every duration and delay, in seconds.</summary>
    public const float Seconds = 60f;
    /// <summary>Every scale factor, and each part of a scale vector.</summary>
    public const float Scale = 1000f;
    /// <summary>Canvas sizes and the reference resolution, in canvas units.</summary>
    public const float CanvasSize = 10000f;
    /// <summary>A shelf's spacing and a level's movement offset, in world units.</summary>
    public const float Distance = 100f;
    public const float Coins = 1e9f;
    /// <summary>Bytes of one content file.</summary>
    public const long FileBytes = 4 * 1024 * 1024;
}
