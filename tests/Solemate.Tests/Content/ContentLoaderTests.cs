/*
 * Loads the shipped content and expects it to be accepted, then breaks private copies of it and
 * checks that the loader refuses each one with a message naming the file, the place and the fault.
 * A row of BrokenFiles goes through one theory: copy the content folder, edit one file, load,
 * match the message. The copy must be edited before Load is called, as the loader sees only what
 * is on disk. ShippedContent and the nested ContentCopy also serve other test classes of this
 * folder, so a change to either reaches beyond these tests.
 */
using System.Text.RegularExpressions;
using Solemate.Content;

namespace Solemate.Tests.Content;

public class ContentLoaderTests
{
    /// <summary>The content folder shipped with the game, found from the test's build output.</summary>
    public static string ShippedContent
    {
        get
        {
            // Climbs from the build output folder towards the drive root, where Parent becomes
            // null and the loop ends.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", ContentLoader.GameFile);
                // Both files must sit under the same folder. A content folder with no solution
                // file beside it, such as one copied into a build output, is passed over and the
                // climb goes on.
                if (File.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Solemate.sln"))) return Path.Combine(dir.FullName, "content");
            }
            throw new InvalidOperationException("content/ not found above " + AppContext.BaseDirectory);
        }
    }

    [Fact]
    public void The_shipped_content_loads_without_a_fault()
    {
        var set = ContentLoader.Load(ShippedContent);
        // Entry 0 counts too. The tutorial row below expects level indices 0 to 60, so the list
        // has 61 entries and passes by one: dropping a single level file from game.json fails
        // here.
        Assert.True(set.Levels.Count > 60);
        Assert.All(set.Levels, l => Assert.InRange(l.stages.Count, 1, 3));
    }

    /// <summary>
    /// Edit changes the first match in the file, which is why so many expected places read
    /// stages[0].shelves[0]. The text to find must exist in the shipped file, so a content change
    /// can require a change here. Patterns ending in $ pin the whole line, the others only its
    /// start. Two rows rest on arithmetic: 3 places at spacing 0.15 span 2 gaps, 0.3, the full
    /// rowDepth; 4 places rise 3 times 0.012, 0.036, the full rowLift, so a fifth is refused.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenFiles => new()
    {
        // file to change, text to find, replacement, expected message (a regular expression)
        { "game.json", "\"levels\": [", "\"levels\": [[", @"^game\.json: .*expected a text in quotes" },
        { "game.json", "\"camera\"", "\"camra\"", @"^game\.json: camra: unknown field" },
        { "hud.json", "{", "{ ,", @"^hud\.json: not valid JSON" },
        { "levels/level-003.json", "\"stages\"", "\"stage\"", @"^levels/level-003\.json: stage: unknown field" },
        { "levels/level-002.json", "\"tray\": \"four\",", "", @"^levels/level-002\.json: stages\[0\]: missing field tray" },
        { "levels/level-002.json", "\"tray\": \"four\"", "\"tray\": \"five\"", @"^levels/level-002\.json: stages\[0\]\.tray: expected the name of a tray of game\.json \(three, four\), found ""five""" },
        { "levels/level-001.json", "\"spawnType\": 0", "\"spawnType\": 7", @"^levels/level-001\.json: stages\[0\]\.shelves\[0\]\.spawn\[0\]\.spawnType: expected 0 \(pair\), 1 \(sealed box\), 2 \(cutter\) or 3 \(mystery box\), found 7$" },
        { "levels/level-001.json", "re:\"itemPairId\": \\[\\s*\\d+", "\"itemPairId\": [12", @"^levels/level-001\.json: stages\[0\]\.shelves\[0\]\.spawn\[0\]\.itemPairId\.x: expected a model index from 0 to 9, found 12$" },
        { "levels/level-001.json", "\"spawnType\": 0", "\"spawnType\": \"pair\"", @"^levels/level-001\.json: stages\[0\]\.shelves\[0\]\.spawn\[0\]\.spawnType: expected a whole number \(line \d+\)$" },
        { "dialogues.json", "\"dialogueId\": \"fail\"", "\"dialogueId\": \"failed\"", @"^dialogues\.json: panels: expected a panel with dialogueId ""fail""$" },
        { "dialogues.json", "\"dialogueId\": \"complete\", \"dialogueGroupId\": \"level\",", "\"dialogueId\": \"complete\",", @"^dialogues\.json: panels\[1\]\.dialogueGroupId: expected a group id" },
        { "dialogues.json", "\"ease\": \"OutQuad\"", "\"ease\": \"Wobbly\"", @"^dialogues\.json: panels\[0\]\.ease: expected an ease name" },
        // The enum parser reads comma-joined names as one combined flag value, which no tween can run.
        { "dialogues.json", "\"ease\": \"OutQuad\"", "\"ease\": \"InOutBounce,InElastic\"", @"^dialogues\.json: panels\[0\]\.ease: expected an ease name such as OutQuad or InOutBack, found ""InOutBounce,InElastic""$" },
        { "dialogues.json", "\"ease\": \"OutQuad\"", "\"ease\": \"Linear, OutQuad\"", @"^dialogues\.json: panels\[0\]\.ease: expected an ease name" },
        { "dialogues.json", "\"ease\": \"OutQuad\"", "\"ease\": \" OutQuad\"", @"^dialogues\.json: panels\[0\]\.ease: expected an ease name" },
        { "hud.json", "\"indicatorCount\": 3", "\"indicatorCount\": 2", @"^hud\.json: indicatorCount: expected at least 3 \(one per stage of the longest level\), found 2" },
        { "levels/level-001.json", "\"objectDisplayCount\": 2,", "\"isLocked\": true, \"objectDisplayCount\": 2,", @"^levels/level-001\.json: stages\[0\]\.shelves\[0\]\.locker: expected a lock for a locked shelf$" },
        { "game.json", "\"perLevel\": 10", "\"perLevel\": -1", @"^game\.json: coins\.perLevel: expected 0 or more, found -1$" },
        { "game.json", "\"startStage\": 0", "\"startStage\": 1", @"^game\.json: startStage: expected 0 to 0 \(a stage of every level; levels/level-000\.json has 1\), found 1$" },
        { "game.json", "\"id\": \"success\"", "\"id\": \"Success\"", @"^game\.json: sounds: expected an entry with id ""success""$" },
        { "dialogues.json", "\"action\": \"nextLevel\"", "\"action\": \"restart\"", @"^dialogues\.json: panels\[1\]\.controls: expected a control with action ""nextLevel"" on the ""complete"" panel$" },
        { "levels/level-002.json", "\"tray\": \"four\"", "\"tray\": null", @"^levels/level-002\.json: stages\[0\]\.tray: expected a value, found null \(line \d+\)$" },
        { "levels/level-002.json", "\"spawn\": [", "\"spawn\": [null,", @"^levels/level-002\.json: stages\[0\]\.shelves\[0\]\.spawn\[0\]: expected an object \{ \.\.\. \}, found null$" },
        { "game.json", "\"levels/level-001.json\",", "\"../outside.json\",", @"^game\.json: levels\[1\]: file name '\.\./outside\.json': expected a path inside the content folder$" },
        { "game.json", "\"lockedShelf\": { \"level\": 3, \"stage\": 0, \"shelfA\": 2 }", "\"lockedShelf\": { \"level\": 4, \"stage\": 1, \"shelfA\": 0 }", @"^game\.json: tutorials\.lockedShelf\.stage: expected 0, the stage levels start at" },
        { "game.json", "\"lockedShelf\": { \"level\": 3, \"stage\": 0, \"shelfA\": 2 }", "\"lockedShelf\": { \"level\": 3, \"stage\": 0, \"shelfA\": 1 }", @"^game\.json: tutorials\.lockedShelf\.shelfA: expected a locked shelf$" },
        { "game.json", "\"lockedShelf\": { \"level\": 3, \"stage\": 0, \"shelfA\": 2 }", "\"lockedShelf\": { \"level\": 99, \"stage\": 0, \"shelfA\": 2 }", @"^game\.json: tutorials\.lockedShelf\.level: expected 0 to 60, found 99$" },
        // A row deeper than its cubby: the last shown pair would stand behind the back wall, or through the roof.
        { "levels/level-020.json", "\"objectDisplayCount\": 3, \"spacing\": 0.15", "\"objectDisplayCount\": 3, \"spacing\": 0.3", @"^levels/level-020\.json: stages\[0\]\.shelves\[0\]\.spacing: expected at most 0\.15 with 3 places shown \(templates\.json shelfObject\.rowDepth is 0\.3\), found 0\.3$" },
        { "levels/level-020.json", "\"objectDisplayCount\": 3, \"spacing\": 0.15", "\"objectDisplayCount\": 5, \"spacing\": 0.05", @"^levels/level-020\.json: stages\[0\]\.shelves\[0\]\.objectDisplayCount: expected at most 4 places shown \(templates\.json shelfObject\.rowRise is 0\.012, rowLift 0\.036\), found 5$" },
        { "game.json", "\"levels/level-005.json\"", "\"levels/level-099.json\"", @"^levels/level-099\.json: file not found \(named in game\.json: levels\[5\]\)$" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gives_a_message_naming_the_file_the_place_and_what_was_expected(string file, string find, string replace, string expected)
    {
        // Each row gets its own copy, deleted when the test ends, so no row sees the damage done
        // by another.
        using var copy = new ContentCopy();
        copy.Edit(file, find, replace);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Folder));
        // With Multiline, ^ and $ match at each line of the message, so a row still passes when
        // its edit causes further faults reported on other lines.
        Assert.Matches(new Regex(expected, RegexOptions.Multiline), e.Message);
    }

    /// <summary>
    /// Puts one fault in a level file and one in dialogues.json. Both must appear in a single
    /// exception, so a loader that stopped at the first bad file would fail one of the two checks.
    /// </summary>
    [Fact]
    public void Every_fault_of_a_set_is_reported_at_once()
    {
        using var copy = new ContentCopy();
        copy.Edit("levels/level-001.json", "\"spawnType\": 0", "\"spawnType\": 9");
        copy.Edit("dialogues.json", "\"dialogueId\": \"tutorial\"", "\"dialogueId\": \"tut\"");
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Folder));
        Assert.Contains("spawnType: expected 0", e.Message);
        Assert.Contains("dialogueId \"tutorial\"", e.Message);
    }

    [Fact]
    public void A_game_with_one_level_entry_is_refused()
    {
        using var copy = new ContentCopy();
        var text = File.ReadAllText(Path.Combine(copy.Folder, "game.json"));
        // The list holds plain names and no nested brackets, so matching up to the first closing
        // bracket takes all of it. The one name left is a real level file, which leaves the length
        // of the list as the fault.
        text = Regex.Replace(text, "\"levels\": \\[[^\\]]*\\]", "\"levels\": [\"levels/level-001.json\"]");
        File.WriteAllText(Path.Combine(copy.Folder, "game.json"), text);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Folder));
        // Play starts at entry 1 and wraps back to it after the last level, so a list of one entry
        // would leave nothing to play.
        Assert.Contains("game.json: levels: expected at least two entries", e.Message);
    }

    /// <summary>The introduction's entry in game.json's tutorials.</summary>
    public const string IntroductionPlace = "re:\"introduction\":\\s*\\{[^}]*\\},?";

    /// <summary>The shipped game.json without the introduction, for boards of a test's own on level 1.</summary>
    public static GameContent ShippedGameWithoutIntroduction() =>
        ContentJson.Parse<GameContent>(new Regex(IntroductionPlace[3..]).Replace(File.ReadAllText(Path.Combine(ShippedContent, ContentLoader.GameFile)), "", 1), ContentLoader.GameFile);

    /// <summary>A private copy of the shipped content that a test may break.</summary>
    internal sealed class ContentCopy : IDisposable
    {
        /// <summary>
        /// Copies the whole content tree to a new temporary folder, so a test can damage files
        /// without touching the shipped ones.
        /// </summary>
        public ContentCopy()
        {
            // The random part of the name keeps tests that run at the same time, or folders left
            // by an earlier run, from colliding.
            Folder = Path.Combine(Path.GetTempPath(), "solemate-content-" + Guid.NewGuid().ToString("N"));
            foreach (var file in Directory.GetFiles(ShippedContent, "*", SearchOption.AllDirectories))
            {
                // The path relative to the content root is kept, so levels/level-001.json lands in
                // a levels folder of the copy and the names in game.json still resolve.
                var target = Path.Combine(Folder, Path.GetRelativePath(ShippedContent, file));
                // File.Copy does not create folders. CreateDirectory does nothing when the folder
                // is already there, so calling it for each file is harmless.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        public string Folder { get; }

        /// <summary>Takes the introduction out of game.json, for tests that put a board of their own on level 1.</summary>
        public void DropIntroduction() => Edit(ContentLoader.GameFile, IntroductionPlace, "");

        /// <summary>
        /// Replaces the first occurrence of a text in one file of the copy. A find that starts with
        /// "re:" is a regular expression, any other is taken literally. A find that is absent
        /// throws, so an outdated row fails with a clear reason instead of loading unbroken
        /// content.
        /// </summary>
        public void Edit(string file, string find, string replace)
        {
            var path = Path.Combine(Folder, file);
            var text = File.ReadAllText(path);
            if (find.StartsWith("re:", StringComparison.Ordinal))
            {
                var re = new Regex(find[3..]);
                if (!re.IsMatch(text)) throw new InvalidOperationException($"'{find}' is not in {file}");
                // The count of 1 limits the change to the first match. Here the replacement
                // follows regular expression rules, so a dollar sign in it could be read as a
                // group reference; the literal path below has no such rule.
                File.WriteAllText(path, re.Replace(text, replace, 1));
                return;
            }
            int at = text.IndexOf(find, StringComparison.Ordinal);
            if (at < 0) throw new InvalidOperationException($"'{find}' is not in {file}");
            // Joins the text before the match, the replacement and the text after it. For find "{"
            // and replace "{ ," the first brace gains a comma and all that follows stays as it
            // was.
            File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
        }

        public void Dispose()
        {
            // A folder that cannot be deleted, for example because a file is still open, must not
            // turn a passed test into a failed one or hide the real failure.
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }
}
