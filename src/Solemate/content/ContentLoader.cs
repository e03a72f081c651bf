/*
 * Turns the JSON files of a content folder into one ContentSet, or throws a ContentException that
 * lists what is wrong with them. Load reads game.json first, since it names the level, template,
 * dialogue and HUD files, then hands the finished set to Check. Check walks the set and gathers
 * faults in a list without stopping at the first, calling ContentRanges for the numeric bounds and
 * for stages that cannot be cleared. Because checking goes on after a fault, later steps must
 * guard their own indexing against values already reported. Levels and game.levels share their
 * indices, and the fault messages depend on that.
 */
using System.Globalization;
using Solemate.Shelves;

namespace Solemate.Content;

/// <summary>
/// Reads a content folder and checks it as a whole before any scene is built. Every fault is reported with the
/// file, the place in it and what was expected; nothing half-read is ever handed on.
/// </summary>
public static class ContentLoader
{
    public const string GameFile = "game.json";

    /// <summary>The dialogue ids the game looks up.</summary>
    public static readonly IReadOnlyList<string> RequiredDialogues = new[] { "fail", "complete", "completeSublevel", "tutorial" };

    /// <summary>The sound ids the game plays.</summary>
    public static readonly IReadOnlyList<string> RequiredSounds = new[] { "selectPair", "onMatch", "onBoxPair", "onAssignSlot", "success", "woosh", "onMoveItemPair" };

    /// <summary>
    /// Throws at once for a missing folder or an over-long level list. Faults found by Check come
    /// together in one exception, one per line, so a designer can mend them in a single pass. The
    /// set is returned only when that list is empty.
    /// </summary>
    public static ContentSet Load(string folder)
    {
        if (!Directory.Exists(folder)) throw new ContentException($"{folder}: content folder not found");
        var game = ContentJson.Read<GameContent>(folder, GameFile, "the content folder");
        if (ContentRanges.LevelListFault(game) is string tooMany) throw new ContentException(tooMany);
        // Filled in the order of game.levels, so Levels[i] is the content of the file named by
        // levels[i]. Check and the tutorial messages use one index for both lists; skipping or
        // sorting entries here would blame the wrong file.
        var levels = new List<LevelContent>();
        for (int i = 0; i < game.levels.Count; i++)
            levels.Add(ContentJson.Read<LevelContent>(folder, game.levels[i], $"{GameFile}: levels[{i}]"));
        // Every part must be read before Check runs, because many rules compare files with each
        // other: spawn entries with the model count of the templates, or HUD indicators with the
        // longest level.
        var set = new ContentSet
        {
            Folder = folder,
            Game = game,
            Levels = levels,
            Templates = ContentJson.Read<TemplatesContent>(folder, game.templates, $"{GameFile}: templates"),
            Dialogues = ContentJson.Read<DialoguesContent>(folder, game.dialogues, $"{GameFile}: dialogues"),
            Hud = ContentJson.Read<HudContent>(folder, game.hud, $"{GameFile}: hud"),
        };
        var faults = Check(set);
        if (faults.Count > 0) throw new ContentException(string.Join(Environment.NewLine, faults));
        return set;
    }

    /// <summary>The scene-data rules the game relies on and never checks while it plays.</summary>
    public static List<string> Check(ContentSet set)
    {
        // Helpers receive the local function Fault as a delegate, so whatever they report lands in
        // this list in the order found. An empty list means the content is accepted.
        var faults = new List<string>();
        void Fault(string file, string place, string expected) => faults.Add($"{file}: {place}: {expected}");
        var game = set.Game;
        const string G = GameFile;

        // Entry 0 only fills the place of level number 0, so a list with one entry holds nothing
        // to play.
        if (game.levels.Count < 2)
            Fault(G, "levels", $"expected at least two entries (entry 0 is not played), found {game.levels.Count}");
        // The range of themeStart is tested only when there is a theme; with an empty list the
        // message would ask for the impossible range 0 to -1.
        if (game.themes.Count == 0) Fault(G, "themes", "expected at least one theme");
        else if (game.themeStart < 0 || game.themeStart >= game.themes.Count)
            Fault(G, "themeStart", $"expected 0 to {game.themes.Count - 1}, found {game.themeStart}");
        // Ids are compared exactly, case included. Further sounds with other ids are allowed.
        foreach (var id in RequiredSounds)
            if (!game.sounds.Exists(s => s.id == id)) Fault(G, "sounds", $"expected an entry with id \"{id}\"");
        foreach (var (name, tray) in game.trays)
            if (tray.slots.Count == 0) Fault(G, $"trays.{name}.slots", "expected at least one slot");

        if (game.coins.perBoxedPair < 0f) Fault(G, "coins.perBoxedPair", $"expected 0 or more, found {ContentJson.Number(game.coins.perBoxedPair)}");
        if (game.coins.perLevel < 0f) Fault(G, "coins.perLevel", $"expected 0 or more, found {ContentJson.Number(game.coins.perLevel)}");

        // Spawn entries name models by index, so this count sets their upper bound: 10 models
        // allow indices 0 to 9.
        int models = set.Templates.ModelCount;
        // The loop gathers two extremes: the most stages, which the HUD indicators must cover, and
        // the fewest, which limit startStage. Levels with 3, 2 and 0 stages give 3 and 2, as a
        // level without stages has its own fault and is left out of the fewest. If no level has a
        // stage, shortest stays null and the startStage test is skipped.
        int maxStages = 0;
        string? shortest = null;
        int fewestStages = int.MaxValue;
        for (int li = 0; li < set.Levels.Count; li++)
        {
            var level = set.Levels[li];
            // Backslashes become slashes, so a level file is named the same way in the messages
            // here and in those of ContentRanges.
            string file = game.levels[li].Replace('\\', '/');
            maxStages = Math.Max(maxStages, level.stages.Count);
            if (level.stages.Count == 0) Fault(file, "stages", "expected at least one stage");
            else if (level.stages.Count < fewestStages) (fewestStages, shortest) = (level.stages.Count, file);
            for (int si = 0; si < level.stages.Count; si++)
            {
                var stage = level.stages[si];
                string sp = $"stages[{si}]";
                // Stages refer to trays by name, so a misspelt key is caught here and the message
                // lists the names that exist.
                if (!game.trays.ContainsKey(stage.tray))
                    Fault(file, $"{sp}.tray", $"expected the name of a tray of {GameFile} ({string.Join(", ", game.trays.Keys)}), found \"{stage.tray}\"");
                if (stage.shelves.Count == 0) Fault(file, $"{sp}.shelves", "expected at least one shelf");
                for (int hi = 0; hi < stage.shelves.Count; hi++)
                    CheckShelf(stage.shelves[hi], file, $"{sp}.shelves[{hi}]", models, set.Templates.shelfObject, game.templates, Fault);
            }
        }

        // Any level may be the first one started (entry 0 too, from a record that holds 0), so the start stage must exist in all.
        if (shortest != null && (game.startStage < 0 || game.startStage >= fewestStages))
            Fault(G, "startStage", $"expected 0 to {fewestStages - 1} (a stage of every level; {shortest} has {fewestStages}), found {game.startStage}");

        // The number is how many shelves the tutorial points at. With 2, shelfA and shelfB are
        // both checked; with 1, only shelfA is, and it must be locked. CheckTutorialShelves then
        // adds the rules peculiar to each tutorial.
        CheckTutorial(set, game.tutorials.introduction, "tutorials.introduction", 2, Fault);
        CheckTutorial(set, game.tutorials.lockedShelf, "tutorials.lockedShelf", 1, Fault);
        CheckTutorial(set, game.tutorials.lockedBox, "tutorials.lockedBox", 2, Fault);
        CheckTutorialShelves(set, Fault);

        var hud = set.Hud;
        // Compared with the longest level actually read, not with the fixed limit: if that level
        // has 5 stages, an indicatorCount of 4 is refused.
        if (hud.indicatorCount < maxStages)
            Fault(game.hud, "indicatorCount", $"expected at least {maxStages} (one per stage of the longest level), found {hud.indicatorCount}");
        if (hud.indicatorsShown.Count > hud.indicatorCount)
            Fault(game.hud, "indicatorsShown", $"expected at most {hud.indicatorCount} entries, found {hud.indicatorsShown.Count}");
        if (hud.promptSprites.Count == 0) Fault(game.hud, "promptSprites", "expected at least one sprite");
        CheckControls(hud.settings, game.hud, "settings", Fault);
        // Written as a negated comparison so that NaN fails too; a plain "price < 0" would let it
        // through.
        if (!(hud.hint.price >= 0f)) Fault(game.hud, "hint.price", $"expected a price of 0 coins or more, found {hud.hint.price}");
        if (!(hud.hint.pulseSeconds > 0f)) Fault(game.hud, "hint.pulseSeconds", $"expected more than 0 seconds, found {hud.hint.pulseSeconds}");

        var panels = set.Dialogues.panels;
        foreach (var id in RequiredDialogues)
        {
            // Where several panels share an id, the last one is judged. Its group id must be
            // present as well, since a panel without one cannot be looked up.
            var found = panels.FindLast(p => p.dialogueId == id);
            if (found == null) Fault(game.dialogues, "panels", $"expected a panel with dialogueId \"{id}\"");
            else if (found.dialogueGroupId == null)
                Fault(game.dialogues, $"panels[{panels.IndexOf(found)}].dialogueGroupId", $"expected a group id, or the panel \"{id}\" cannot be looked up");
        }
        // The level end only shows "complete"; a control on it is the way on to the next level.
        int complete = panels.FindLastIndex(p => p.dialogueId == "complete" && p.dialogueGroupId != null);
        // The index is that of the last "complete" panel that has a group id. If there is none,
        // the loop above has already reported it, so -1 is passed over here.
        if (complete >= 0 && !panels[complete].controls.Exists(c => c.action == ControlActions.NextLevel))
            Fault(game.dialogues, $"panels[{complete}].controls", $"expected a control with action \"{ControlActions.NextLevel}\" on the \"complete\" panel");
        ContentRanges.Check(set, (file, place, expected) => Fault(file, place, expected));
        for (int i = 0; i < panels.Count; i++)
        {
            // Controls are checked twice on purpose: here for a known action, in ContentRanges for
            // their number and size.
            if (!TweenEaseNames.IsValid(panels[i].ease))
                Fault(game.dialogues, $"panels[{i}].ease", $"expected an ease name such as OutQuad or InOutBack, found \"{panels[i].ease}\"");
            CheckControls(panels[i].controls, game.dialogues, $"panels[{i}].controls", Fault);
        }
        return faults;
    }

    /// <summary>
    /// Checks that a tutorial's level, stage and shelves exist and can be used. A null place is
    /// valid and means the tutorial is not wanted. The parameter shelves is 2 when shelfB is used
    /// as well; any other value makes shelfA the locked shelf.
    /// </summary>
    static void CheckTutorial(ContentSet set, TutorialPlace? t, string place, int shelves, Action<string, string, string> fault)
    {
        if (t == null) return;
        // A bad level or stage ends the check, because the lines below index with both. A stage
        // that exists but is not the start stage is reported without returning, so its shelves are
        // still checked.
        if (t.level < 0 || t.level >= set.Levels.Count)
        {
            fault(GameFile, $"{place}.level", $"expected 0 to {set.Levels.Count - 1}, found {t.level}");
            return;
        }
        var stages = set.Levels[t.level].stages;
        if (t.stage < 0 || t.stage >= stages.Count)
        {
            fault(GameFile, $"{place}.stage", $"expected 0 to {stages.Count - 1}, found {t.stage}");
            return;
        }
        // A tutorial starts with its stage's start step, which only the stage a level starts at runs.
        if (t.stage != set.Game.startStage)
            fault(GameFile, $"{place}.stage", $"expected {set.Game.startStage}, the stage levels start at (later stages never run their start step), found {t.stage}");
        // The upper bound for both shelf indices: a stage with 3 shelves accepts 0 to 2.
        int count = stages[t.stage].shelves.Count;
        // The first steps read the first object of each shelf they name.
        if (t.shelfA < 0 || t.shelfA >= count)
            fault(GameFile, $"{place}.shelfA", $"expected a shelf of the stage (0 to {count - 1}), found {t.shelfA}");
        else if (stages[t.stage].shelves[t.shelfA].spawn.Count == 0)
            fault(GameFile, $"{place}.shelfA", "expected a shelf with at least one entry");
        // In the one-shelf case the index is tested again before use, since a bad shelfA was
        // reported above without leaving the method.
        if (shelves == 2)
        {
            if (t.shelfB < 0 || t.shelfB >= count)
                fault(GameFile, $"{place}.shelfB", $"expected a shelf of the stage (0 to {count - 1}), found {t.shelfB}");
            else if (stages[t.stage].shelves[t.shelfB].spawn.Count == 0)
                fault(GameFile, $"{place}.shelfB", "expected a shelf with at least one entry");
        }
        else if (t.shelfA >= 0 && t.shelfA < count && !stages[t.stage].shelves[t.shelfA].isLocked)
            fault(GameFile, $"{place}.shelfA", "expected a locked shelf");
    }

    /// <summary>
    /// What each tutorial needs of the shelves it names, beyond their being there: its steps read them at the stage
    /// start, and while its blockers are up only the highlighted front object can be tapped.
    /// </summary>
    static void CheckTutorialShelves(ContentSet set, Action<string, string, string> fault)
    {
        // TutorialStage and TutorialShelf give null for places that do not exist. The patterns
        // below then fail quietly, so a fault CheckTutorial has reported is neither repeated nor
        // turned into an index exception.
        var t = set.Game.tutorials;
        if (t.introduction is { } intro && TutorialStage(set, intro) is { } introStage)
        {
            const string place = "tutorials.introduction";
            // Each of the two taps needs its own shelf, so one index given for both is refused
            // even when that shelf exists.
            if (intro.shelfA == intro.shelfB)
                fault(GameFile, $"{place}.shelfB", $"expected a shelf other than shelfA (step one shuts shelfB's front to point at shelfA's), found {intro.shelfB} for both");
            foreach (var (name, index) in new[] { ("shelfA", intro.shelfA), ("shelfB", intro.shelfB) })
                if (TutorialShelf(introStage, index) is { isLocked: true })
                    fault(GameFile, $"{place}.{name}", "expected an unlocked shelf (its front pair is one of the two taps)");
        }
        // The tutorial's text states a fixed number of matches, so the shelf's unlockScore must
        // equal StepOneCount exactly; a lower score is refused like a higher one. A shelf that is
        // not locked is left to CheckTutorial. The message may index levels directly, as a stage
        // was found for this place.
        if (t.lockedShelf is { } lockedShelf && TutorialStage(set, lockedShelf) is { } shelfStage
            && TutorialShelf(shelfStage, lockedShelf.shelfA) is { isLocked: true } locked && locked.unlockScore != Tutorial.LockedShelfTutorial.StepOneCount)
            fault(GameFile, "tutorials.lockedShelf.shelfA",
                $"expected a lock that opens at {Tutorial.LockedShelfTutorial.StepOneCount} matches, as the tutorial's text \"{Tutorial.LockedShelfTutorial.StepOneText}\" says; " +
                $"{set.Game.levels[lockedShelf.level].Replace('\\', '/')} stages[{lockedShelf.stage}].shelves[{lockedShelf.shelfA}].unlockScore is {locked.unlockScore}");
        if (t.lockedBox is { } box && TutorialStage(set, box) is { } boxStage)
        {
            const string place = "tutorials.lockedBox";
            // The number of cutters comes from the templates, so changing requiredToUnlock there
            // can make a tutorial shelf that used to pass fail here.
            int need = set.Templates.looks.requiredToUnlock;
            if (TutorialShelf(boxStage, box.shelfB) is { } boxShelf)
            {
                // Entry 0 is the front of the shelf. An empty shelf is skipped because
                // CheckTutorial reports it.
                if (boxShelf.spawn.Count > 0 && boxShelf.spawn[0].spawnType != (int)SpawnType.LockedBox)
                    fault(GameFile, $"{place}.shelfB", $"expected a shelf whose first entry is a sealed box (spawnType 1), found spawnType {boxShelf.spawn[0].spawnType}");
                if (boxShelf.isLocked) fault(GameFile, $"{place}.shelfB", "expected an unlocked shelf (no match can open a lock while the tutorial lets only the cutters be tapped)");
            }
            if (TutorialShelf(boxStage, box.shelfA) is { } cutterShelf)
            {
                // Counts the unbroken run of cutters from the front, not the cutters on the whole
                // shelf. Spawn types 2, 2, 0, 2 count as 2, so a box that needs 3 is refused: the
                // pair in third place would block the last cutter.
                int cutters = 0;
                while (cutters < cutterShelf.spawn.Count && cutterShelf.spawn[cutters].spawnType == (int)SpawnType.BoxCutter) cutters++;
                if (cutters < need)
                    fault(GameFile, $"{place}.shelfA", $"expected a shelf whose first {need} entries are cutters (spawnType 2), as the sealed box needs {need} and only this shelf's front can be tapped until it opens; found {cutters}");
                if (cutterShelf.isLocked) fault(GameFile, $"{place}.shelfA", "expected an unlocked shelf (its front cutters are the only taps the tutorial lets through)");
            }
        }
    }

    /// <summary>
    /// Gives null instead of throwing when the level or the stage is out of range, which lets
    /// callers put it in a pattern test.
    /// </summary>
    static StageContent? TutorialStage(ContentSet set, TutorialPlace t) =>
        t.level >= 0 && t.level < set.Levels.Count && t.stage >= 0 && t.stage < set.Levels[t.level].stages.Count ? set.Levels[t.level].stages[t.stage] : null;

    static ShelfContent? TutorialShelf(StageContent stage, int index) => index >= 0 && index < stage.shelves.Count ? stage.shelves[index] : null;

    /// <summary>
    /// Checks one shelf: its lock, the room its shown objects take and its spawn entries. The name
    /// in templates is used only in messages, to point at the file that holds the row's measures.
    /// </summary>
    static void CheckShelf(ShelfContent shelf, string file, string place, int models, Shelves.ShelfObjectTemplateData row, string templates, Action<string, string, string> fault)
    {
        if (shelf.isLocked && shelf.locker == null) fault(file, $"{place}.locker", "expected a lock for a locked shelf");
        if (!(shelf.spacing > 0f)) fault(file, $"{place}.spacing", $"expected a distance above 0, found {ContentJson.Number(shelf.spacing)}");
        // The last shown place must stay inside the cubby, or its pair stands behind the back wall or through the roof.
        int behind = shelf.objectDisplayCount - 1;
        // Allows for float rounding, so a row that fills the depth or the lift exactly is not
        // refused.
        const float Slack = 1e-4f;
        // The front object stands at 0, so n shown objects take n - 1 steps. With 3 shown and a
        // spacing of 0.3 the last stands 0.6 back; a rowDepth of 0.5 refuses that and the message
        // offers 0.5 / 2 = 0.25.
        if (behind > 0 && shelf.spacing * behind > row.rowDepth + Slack)
            fault(file, $"{place}.spacing", $"expected at most {(row.rowDepth / behind).ToString("0.###", CultureInfo.InvariantCulture)} with {shelf.objectDisplayCount} places shown "
                + $"({templates} shelfObject.rowDepth is {ContentJson.Number(row.rowDepth)}), found {ContentJson.Number(shelf.spacing)}");
        // The same reckoning for height. With rowRise 0.1 and rowLift 0.2, 4 places would rise
        // 0.3, so at most 1 + 2 = 3 are offered. The fault is placed at objectDisplayCount because
        // the rise belongs to the templates and not to the shelf.
        if (behind > 0 && row.rowRise * behind > row.rowLift + Slack)
            fault(file, $"{place}.objectDisplayCount", $"expected at most {1 + (int)((row.rowLift + Slack) / row.rowRise)} places shown "
                + $"({templates} shelfObject.rowRise is {ContentJson.Number(row.rowRise)}, rowLift {ContentJson.Number(row.rowLift)}), found {shelf.objectDisplayCount}");
        for (int k = 0; k < shelf.spawn.Count; k++)
        {
            var entry = shelf.spawn[k];
            string ep = $"{place}.spawn[{k}]";
            // The numbers must agree with SpawnType. An unknown type skips the model checks, as it
            // is not known whether such an entry carries a pair.
            if (entry.spawnType < 0 || entry.spawnType > 3)
            {
                fault(file, $"{ep}.spawnType", $"expected 0 (pair), 1 (sealed box), 2 (cutter) or 3 (mystery box), found {entry.spawnType}");
                continue;
            }
            if (entry.spawnType == 2) continue; // a cutter carries no pair
            // A pair left out of the file reads as (0, 0), which looks like model 0 twice. These
            // checks cannot tell the difference; ContentRanges reports the omission through
            // HasItemPairId.
            CheckModel(entry.itemPairId.X, "x", file, ep, models, fault);
            CheckModel(entry.itemPairId.Y, "y", file, ep, models, fault);
        }
    }

    static void CheckModel(float value, string axis, string file, string place, int models, Action<string, string, string> fault)
    {
        // Indices arrive as floats because the pair is a Vector2, so whole numbers have to be
        // enforced. With 10 models 3 passes, while -1, 10 and 2.5 fail; NaN fails as well, since
        // it never equals its own floor.
        if (value < 0f || value > models - 1 || MathF.Floor(value) != value)
            fault(file, $"{place}.itemPairId.{axis}", $"expected a model index from 0 to {models - 1}, found {value.ToString(CultureInfo.InvariantCulture)}");
    }

    static void CheckControls(List<ControlContent> controls, string file, string place, Action<string, string, string> fault)
    {
        // The match is exact and case-sensitive. A new operation must be added to
        // ControlActions.All, or content that uses it is refused here.
        for (int i = 0; i < controls.Count; i++)
            if (!ControlActions.All.Contains(controls[i].action))
                fault(file, $"{place}[{i}].action", $"expected one of {string.Join(", ", ControlActions.All)}, found \"{controls[i].action}\"");
    }
}
