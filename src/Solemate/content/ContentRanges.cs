/*
 * Holds content to the limits of ContentLimits and finds stages that can never be cleared.
 * ContentLoader calls LevelListFault before it reads any level file, and Check once the whole set
 * is loaded. Check goes through lists, board, templates, HUD, panels and levels, and the small
 * helpers at the end do the comparing and wording. Faults go to the delegate the caller passes in,
 * and checking continues after each one. Rules that tie files together, such as tray names and
 * model indices, stand in ContentLoader.
 */
using System.Globalization;
using System.Numerics;
using L = Solemate.Content.ContentLimits;

namespace Solemate.Content;

/// <summary>
/// The bounds of every number the game counts, indexes, scales or waits by, and the content the rules can never
/// let the player clear. Values beyond them would crash mid-play, run out of memory or give a stage without an end,
/// so they are refused at load with the file and the place.
/// </summary>
static class ContentRanges
{
    /// <summary>
    /// Receives the file, the place in it and what was expected. The checks carry on after calling
    /// it, so an implementation that throws would cut the report short after one fault.
    /// </summary>
    public delegate void Fault(string file, string place, string expected);

    /// <summary>
    /// Both level checks run for each level even if the first finds faults, so a stage that is over
    /// its limits is still tested for being clearable.
    /// </summary>
    public static void Check(ContentSet set, Fault fault)
    {
        CheckListSizes(set, fault);
        CheckBoard(set, fault);
        CheckTemplates(set, fault);
        CheckHud(set, fault);
        CheckPanels(set, fault);
        for (int li = 0; li < set.Levels.Count; li++)
        {
            string file = LevelFile(set, li);
            CheckLevel(set.Levels[li], file, fault);
            for (int si = 0; si < set.Levels[li].stages.Count; si++)
                CheckStageClearable(set.Levels[li].stages[si], file, $"stages[{si}]", fault);
        }
    }

    /// <summary>Before any level file is read: a list of levels this long would read them all first.</summary>
    public static string? LevelListFault(GameContent game) =>
        game.levels.Count > L.Levels
            ? $"{ContentLoader.GameFile}: levels: expected at most {L.Levels} entries, found {game.levels.Count}"
            : null;

    /// <summary>
    /// The index serves for both set.Levels and game.levels, which ContentLoader fills in the same
    /// order. Slashes are made uniform to match its messages.
    /// </summary>
    static string LevelFile(ContentSet set, int index) => set.Game.levels[index].Replace('\\', '/');

    /// <summary>
    /// Mostly upper bounds. Empty lists of themes, tray slots, panels or prompt sprites are
    /// reported by ContentLoader, so they pass here.
    /// </summary>
    static void CheckListSizes(ContentSet set, Fault fault)
    {
        const string G = ContentLoader.GameFile;
        var game = set.Game;
        AtMost(game.themes.Count, L.Themes, G, "themes", fault);
        AtMost(game.sounds.Count, L.Sounds, G, "sounds", fault);
        AtMost(game.trays.Count, L.Trays, G, "trays", fault);
        foreach (var (name, tray) in game.trays) AtMost(tray.slots.Count, L.SlotsPerTray, G, $"trays.{name}.slots", fault);
        AtMost(set.Templates.ModelCount, L.ShoeModels, game.templates, "pair.models", fault);
        // Without a model no pair can be spawned, and the index check would ask for 0 to -1; this
        // names the real cause.
        if (set.Templates.ModelCount == 0) fault(game.templates, "pair.models", "expected at least one shoe model");
        AtMost(set.Dialogues.panels.Count, L.Panels, game.dialogues, "panels", fault);
        AtMost(set.Hud.promptSprites.Count, L.PromptSprites, game.hud, "promptSprites", fault);
        AtMost(set.Hud.settings.Count, L.Controls, game.hud, "settings", fault);
    }

    /// <summary>
    /// A duration of 0 is allowed. Music is optional, so its volume is checked only when the file
    /// gives it.
    /// </summary>
    static void CheckBoard(ContentSet set, Fault fault)
    {
        const string G = ContentLoader.GameFile;
        var game = set.Game;
        var b = game.board;
        Duration(b.pairMoveDuration, G, "board.pairMoveDuration", fault);
        Duration(b.reorderingDuration, G, "board.reorderingDuration", fault);
        Duration(b.clearingSpaceDuration, G, "board.clearingSpaceDuration", fault);
        Duration(b.positionAdustmentDuration, G, "board.positionAdustmentDuration", fault);
        // Both ends are kept away from 0 and 180 degrees, where a perspective projection breaks
        // down.
        Between(game.camera.fieldOfView, 1f, 179f, G, "camera.fieldOfView", "an angle in degrees", fault);
        if (game.music != null) Between(game.music.volume, 0f, 1f, G, "music.volume", "a volume", fault);
    }

    /// <summary>
    /// Scales may be 0 here, except looks.itemScale, which is tested by hand because Between would
    /// accept its lower end.
    /// </summary>
    static void CheckTemplates(ContentSet set, Fault fault)
    {
        string file = set.Game.templates;
        var t = set.Templates;
        ScaleVector(t.pair.pairScale, file, "pair.pairScale", fault);
        Between(t.pair.shoeScale, 0f, L.Scale, file, "pair.shoeScale", "a scale", fault);
        Duration(t.pair.trail.time, file, "pair.trail.time", fault);
        Between(t.pair.trail.width, 0f, L.Distance, file, "pair.trail.width", "a width", fault);
        Duration(t.pair.matchFxDuration, file, "pair.matchFxDuration", fault);
        Duration(t.pair.boxDuration, file, "pair.boxDuration", fault);
        ScaleVector(t.box.startScale, file, "box.startScale", fault);
        ScaleVector(t.box.modelScale, file, "box.modelScale", fault);
        Duration(t.box.openDuration, file, "box.openDuration", fault);
        CheckBoxEase(t.box.boxEase, file, fault);
        ScaleVector(t.shelfObject.startScale, file, "shelfObject.startScale", fault);
        // Positions are divided by it, so it may not be 0.
        if (!(t.looks.itemScale > 0f && t.looks.itemScale <= L.Scale))
            fault(file, "looks.itemScale", $"expected a scale above 0 and at most {N(L.Scale)}, found {N(t.looks.itemScale)}");
        // This range lets 0 through; whether a tutorial shelf holds enough cutters is for
        // ContentLoader to compare.
        Count(t.looks.requiredToUnlock, 0, L.CuttersPerBox, file, "looks.requiredToUnlock", fault);
    }

    // The box template is built when the scene is, far from the file; a bad name would stop the game there.
    static void CheckBoxEase(string ease, string file, Fault fault)
    {
        // The order matters: Parse runs only on a name IsValid has accepted. IsDefined then
        // refuses a parsed value that is no member of the enum, which is stricter than the check
        // on panel eases.
        if (!TweenEaseNames.IsValid(ease) || !Enum.IsDefined(TweenEaseNames.Parse(ease)))
            fault(file, "box.boxEase", $"expected an ease name such as OutBack or InOutQuad, found \"{ease}\"");
    }

    static void CheckHud(ContentSet set, Fault fault)
    {
        string file = set.Game.hud;
        var hud = set.Hud;
        // Only the outer range is tested here. That the count covers the longest level is checked
        // in ContentLoader, and since the limit equals StagesPerLevel, a level of the greatest
        // allowed length can still be served.
        Count(hud.indicatorCount, 0, L.Indicators, file, "indicatorCount", fault);
        // The reference resolution must be at least 1 each way, while panels and controls may have
        // size 0.
        CanvasSize(hud.referenceResolution, 1f, file, "referenceResolution", fault);
        Between(hud.coinStart, 0f, L.Coins, file, "coinStart", "a coin balance", fault);
        CheckControls(hud.settings, file, "settings", fault);
    }

    /// <summary>
    /// The value fadeSpeed is held to the same 0 to 60 seconds as a duration, despite its name.
    /// </summary>
    static void CheckPanels(ContentSet set, Fault fault)
    {
        string file = set.Game.dialogues;
        var panels = set.Dialogues.panels;
        for (int i = 0; i < panels.Count; i++)
        {
            string at = $"panels[{i}]";
            Duration(panels[i].movementDuration, file, $"{at}.movementDuration", fault);
            Duration(panels[i].fadeSpeed, file, $"{at}.fadeSpeed", fault);
            CanvasSize(panels[i].size, 0f, file, $"{at}.size", fault);
            AtMost(panels[i].controls.Count, L.Controls, file, $"{at}.controls", fault);
            CheckControls(panels[i].controls, file, $"{at}.controls", fault);
        }
    }

    /// <summary>
    /// Covers sizes only. Callers check the number of controls themselves, and ContentLoader checks
    /// the actions.
    /// </summary>
    static void CheckControls(List<ControlContent> controls, string file, string place, Fault fault)
    {
        for (int i = 0; i < controls.Count; i++) CanvasSize(controls[i].size, 0f, file, $"{place}[{i}].size", fault);
    }

    static void CheckLevel(LevelContent level, string file, Fault fault)
    {
        Duration(level.matchLevelTransitionDelay, file, "matchLevelTransitionDelay", fault);
        // The offset may be negative, so the bound is the same on both sides of 0.
        Between(level.movementOffset, -L.Distance, L.Distance, file, "movementOffset", "a distance", fault);
        AtMost(level.stages.Count, L.StagesPerLevel, file, "stages", fault);
        for (int si = 0; si < level.stages.Count; si++)
        {
            var stage = level.stages[si];
            string sp = $"stages[{si}]";
            AtMost(stage.shelves.Count, L.ShelvesPerStage, file, $"{sp}.shelves", fault);
            // The sum over the stage needs its own limit: 6 shelves of 200 entries each pass the
            // shelf limit, yet make 1200 where 1000 are allowed.
            int entries = 0;
            for (int hi = 0; hi < stage.shelves.Count; hi++)
            {
                var shelf = stage.shelves[hi];
                string hp = $"{sp}.shelves[{hi}]";
                entries += shelf.spawn.Count;
                AtMost(shelf.spawn.Count, L.EntriesPerShelf, file, $"{hp}.spawn", fault);
                // At least one object must be shown, or the shelf would offer nothing to tap.
                Count(shelf.objectDisplayCount, 1, L.DisplayCount, file, $"{hp}.objectDisplayCount", fault);
                Count(shelf.unlockScore, 0, L.UnlockScore, file, $"{hp}.unlockScore", fault);
                Duration(shelf.dropSpeed, file, $"{hp}.dropSpeed", fault);
                // Only the upper end is tested; ContentLoader.CheckShelf refuses a spacing of 0 or
                // less.
                if (shelf.spacing > L.Distance)
                    fault(file, $"{hp}.spacing", $"expected a distance of at most {N(L.Distance)}, found {N(shelf.spacing)}");
            }
            if (entries > L.EntriesPerStage)
                fault(file, $"{sp}.shelves", $"expected at most {L.EntriesPerStage} spawn entries in the stage, found {entries}");
        }
    }

    /// <summary>What the rules never let the player clear: a shelf with nothing to take, a pair that names no models,
    /// a shoe model that can never be paired because it appears an odd number of times.</summary>
    static void CheckStageClearable(StageContent stage, string file, string place, Fault fault)
    {
        // Counts single shoes per model over the whole stage, not per shelf, because the two shoes
        // of a model may start on different shelves. The keys are floats since the indices come
        // from a Vector2.
        var shoes = new Dictionary<float, int>();
        for (int hi = 0; hi < stage.shelves.Count; hi++)
        {
            var spawn = stage.shelves[hi].spawn;
            string hp = $"{place}.shelves[{hi}]";
            if (spawn.Count == 0) fault(file, $"{hp}.spawn", "expected at least one entry (an empty shelf leaves the stage without an end)");
            for (int k = 0; k < spawn.Count; k++)
            {
                var entry = spawn[k];
                // A cutter carries no pair; unknown types are reported by the type check.
                if (entry.spawnType is not (0 or 1 or 3)) continue;
                // An omitted pair reads as (0, 0) and would add two shoes to model 0. That leaves
                // odd and even unchanged, so the count below would not reveal it.
                if (!entry.HasItemPairId)
                {
                    fault(file, $"{hp}.spawn[{k}].itemPairId", "expected the two model indices [shoe0, shoe1] of the pair");
                    continue;
                }
                // The two updates must follow one another: for the pair (4, 4) the second reads
                // what the first wrote, and model 4 rises by 2.
                shoes[entry.itemPairId.X] = shoes.GetValueOrDefault(entry.itemPairId.X) + 1;
                shoes[entry.itemPairId.Y] = shoes.GetValueOrDefault(entry.itemPairId.Y) + 1;
            }
        }
        // Pairs (0, 1), (1, 2) and (2, 2) give model 0 once, model 1 twice and model 2 three
        // times, so 0 and 2 are reported. Sorting keeps the message in the same order whatever the
        // order of the entries.
        var odd = shoes.Where(s => s.Value % 2 != 0).Select(s => s.Key).Order().ToList();
        if (odd.Count > 0)
            fault(file, $"{place}.shelves", $"expected every shoe model an even number of times in the stage (a pair is two shoes of one model), found model {string.Join(", ", odd.Select(N))} an odd number of times");
    }

    static void Duration(float value, string file, string place, Fault fault) =>
        Between(value, 0f, L.Seconds, file, place, "a duration in seconds", fault);

    /// <summary>
    /// Both ends are included. The condition is negated as a whole so that NaN, which fails any
    /// comparison, is reported instead of accepted.
    /// </summary>
    static void Between(float value, float min, float max, string file, string place, string what, Fault fault)
    {
        if (!(value >= min && value <= max)) fault(file, place, $"expected {what} from {N(min)} to {N(max)}, found {N(value)}");
    }

    static void Count(int value, int min, int max, string file, string place, Fault fault)
    {
        if (value < min || value > max) fault(file, place, $"expected a whole number from {min} to {max}, found {value}");
    }

    static void AtMost(int count, int max, string file, string place, Fault fault)
    {
        if (count > max) fault(file, place, $"expected at most {max} entries, found {count}");
    }

    /// <summary>
    /// Reports the vector as one fault with its three parts, however many of them are out of range.
    /// As in Between, NaN fails.
    /// </summary>
    static void ScaleVector(Vector3 v, string file, string place, Fault fault)
    {
        if (!(Within(v.X) && Within(v.Y) && Within(v.Z)))
            fault(file, place, $"expected a scale [x, y, z] with each part from 0 to {N(L.Scale)}, found [{N(v.X)}, {N(v.Y)}, {N(v.Z)}]");
        static bool Within(float f) => f >= 0f && f <= L.Scale;
    }

    /// <summary>
    /// The lower bound is the caller's choice, the upper one is fixed by ContentLimits.CanvasSize;
    /// both parts of the size must fit.
    /// </summary>
    static void CanvasSize(Vector2 v, float min, string file, string place, Fault fault)
    {
        if (!(v.X >= min && v.X <= L.CanvasSize && v.Y >= min && v.Y <= L.CanvasSize))
            fault(file, place, $"expected a size [w, h] with each part from {N(min)} to {N(L.CanvasSize)}, found [{N(v.X)}, {N(v.Y)}]");
    }

    /// <summary>
    /// Formats with the invariant culture, so messages show 0.5 as the JSON files write it and not
    /// 0,5 on some systems.
    /// </summary>
    static string N(float v) => v.ToString(CultureInfo.InvariantCulture);
}
