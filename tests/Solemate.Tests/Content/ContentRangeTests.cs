/*
 * Checks that the loader refuses numbers outside their range, lists past their limit, stages whose
 * shoes cannot all be paired, and a level file that is not a regular file. Each test damages its
 * own ContentCopy, loads it and compares the message. OutOfRange and Unclearable share one theory
 * because a text replacement is enough for them, while the long lists are grown through the JSON
 * tree. Several patterns spell out the limits as numbers, so changing a constant of ContentLimits
 * means changing the expected text too.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Solemate.Content;
using ContentCopy = Solemate.Tests.Content.ContentLoaderTests.ContentCopy;

namespace Solemate.Tests.Content;

/// <summary>Numbers out of range, lists past their limits and content no player could clear, refused at load.</summary>
public class ContentRangeTests
{
    /// <summary>
    /// Some rows alter a shipped value, others insert a field in front of an existing one, as with
    /// looks, dropSpeed and matchLevelTransitionDelay. The message shows the parsed number and not
    /// the source text: 1e9 comes back as 1E+09. In the control character rows the file holds a
    /// JSON escape, which the parser decodes and the message must escape again.
    /// </summary>
    public static TheoryData<string, string, string, string> OutOfRange => new()
    {
        // file to change, text to find, replacement, expected message (a regular expression)
        { "game.json", "\"pairMoveDuration\": 0.5", "\"pairMoveDuration\": -0.5", @"^game\.json: board\.pairMoveDuration: expected a duration in seconds from 0 to 60, found -0\.5$" },
        { "game.json", "\"fieldOfView\": 45", "\"fieldOfView\": 0", @"^game\.json: camera\.fieldOfView: expected an angle in degrees from 1 to 179, found 0$" },
        { "dialogues.json", "\"movementDuration\": 0.45", "\"movementDuration\": -1", @"^dialogues\.json: panels\[0\]\.movementDuration: expected a duration in seconds from 0 to 60, found -1$" },
        { "dialogues.json", "\"size\": [440, 340]", "\"size\": [440, -340]", @"^dialogues\.json: panels\[0\]\.size: expected a size \[w, h\] with each part from 0 to 10000, found \[440, -340\]$" },
        { "templates.json", "\"openDuration\": 0.5", "\"openDuration\": 1e9", @"^templates\.json: box\.openDuration: expected a duration in seconds from 0 to 60, found 1E\+09$" },
        { "templates.json", "\"pairScale\": [7, 7, 7]", "\"pairScale\": [7, -7, 7]", @"^templates\.json: pair\.pairScale: expected a scale \[x, y, z\] with each part from 0 to 1000, found \[7, -7, 7\]$" },
        { "templates.json", "\"shelfObject\": {", "\"looks\": { \"itemScale\": 0 }, \"shelfObject\": {", @"^templates\.json: looks\.itemScale: expected a scale above 0 and at most 1000, found 0$" },
        { "templates.json", "\"boxEase\": \"OutBack\"", "\"boxEase\": \"Wobbly\"", @"^templates\.json: box\.boxEase: expected an ease name such as OutBack or InOutQuad, found ""Wobbly""$" },
        { "hud.json", "\"indicatorCount\": 3", "\"indicatorCount\": 1000000000", @"^hud\.json: indicatorCount: expected a whole number from 0 to 20, found 1000000000$" },
        { "levels/level-001.json", "\"objectDisplayCount\": 2", "\"objectDisplayCount\": 0", @"^levels/level-001\.json: stages\[0\]\.shelves\[0\]\.objectDisplayCount: expected a whole number from 1 to 20, found 0$" },
        { "levels/level-001.json", "\"objectDisplayCount\": 2", "\"dropSpeed\": -0.1, \"objectDisplayCount\": 2", @"^levels/level-001\.json: stages\[0\]\.shelves\[0\]\.dropSpeed: expected a duration in seconds from 0 to 60, found -0\.1$" },
        { "levels/level-001.json", "\"stages\"", "\"matchLevelTransitionDelay\": 1e30, \"stages\"", @"^levels/level-001\.json: matchLevelTransitionDelay: expected a duration in seconds from 0 to 60, found 1E\+30$" },
        // A name the system cannot take is refused like any other bad field, not thrown out of the path functions.
        { "game.json", "\"levels/level-001.json\"", "\"levels/level-\\u0000001.json\"", @"^game\.json: levels\[1\]: file name ""levels/level-\\u0000001\.json"": expected a file name without control characters$" },
        { "game.json", "\"templates.json\"", "\"templates\\u0007.json\"", @"^game\.json: templates: file name ""templates\\u0007\.json"": expected a file name without control characters$" },
    };

    [Fact]
    public void A_bad_literal_spanning_lines_is_reported_on_one_line()
    {
        using var copy = new ContentCopy();
        // The stray f makes the value neither an array nor a valid literal, and the broken text
        // runs on over the following lines.
        copy.Edit("templates.json", "\"shoePosition0\": [", "\"shoePosition0\": f[");

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Folder));
        // Splitting at line breaks and asking for a single element proves that no break from the
        // file leaked into the message and that no second fault was reported.
        var line = Assert.Single(e.Message.Split('\n'));
        Assert.StartsWith("templates.json: box.shoePosition0: ", line);
    }

    /// <summary>
    /// A stage can be cleared only if each shoe model occurs an even number of times. Turning one 5
    /// into a 4 leaves both 4 and 5 odd. Turning a pair of models 0 and 5 into a cutter takes both
    /// shoes out of the count, so 0 and 5 become odd. An empty expected text marks a row that must
    /// load, as with the sealed box.
    /// </summary>
    public static TheoryData<string, string, string, string> Unclearable => new()
    {
        { "levels/level-001.json", @"re:""spawn"": \[(?:[^\[\]]|\[[^\[\]]*\])*\]", "\"spawn\": []", @"^levels/level-001\.json: stages\[0\]\.shelves\[0\]\.spawn: expected at least one entry" },
        { "levels/level-001.json", @"re:,\s*""itemPairId"": \[[^\]]*\]", "", @"^levels/level-001\.json: stages\[0\]\.shelves\[0\]\.spawn\[0\]\.itemPairId: expected the two model indices \[shoe0, shoe1\] of the pair$" },
        { "levels/level-001.json", @"re:""itemPairId"": \[\s*5,", "\"itemPairId\": [4,", @"^levels/level-001\.json: stages\[0\]\.shelves: expected every shoe model an even number of times in the stage .*found model 4, 5 an odd number of times$" },
        // A sealed box releases its pair, so its models count like a pair's.
        { "levels/level-001.json", "\"spawnType\": 0", "\"spawnType\": 1", "" },
        { "levels/level-001.json", "\"spawnType\": 0", "\"spawnType\": 2", @"^levels/level-001\.json: stages\[0\]\.shelves: expected every shoe model an even number of times in the stage .*found model 0, 5 an odd number of times$" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    [MemberData(nameof(Unclearable))]
    public void A_value_out_of_range_or_unclearable_content_is_refused_with_the_file_and_the_place(string file, string find, string replace, string expected)
    {
        using var copy = new ContentCopy();
        copy.Edit(file, find, replace);
        if (expected.Length == 0)
        {
            // Loading without an exception is the whole check for such a row.
            ContentLoader.Load(copy.Folder);
            return;
        }
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Folder));
        Assert.Matches(new Regex(expected, RegexOptions.Multiline), e.Message);
    }

    /// <summary>
    /// Each count is one more than the limit, the smallest length that must be refused. The count
    /// also tells the test below which list to grow, so the three limits have to stay different
    /// from one another.
    /// </summary>
    public static TheoryData<string, int, string> LongLists => new()
    {
        { "levels/level-001.json", ContentLimits.EntriesPerShelf + 1, @"^levels/level-001\.json: stages\[0\]\.shelves\[0\]\.spawn: expected at most 200 entries, found 201$" },
        { "levels/level-002.json", ContentLimits.ShelvesPerStage + 1, @"^levels/level-002\.json: stages\[0\]\.shelves: expected at most 30 entries, found 31$" },
        { "levels/level-003.json", ContentLimits.StagesPerLevel + 1, @"^levels/level-003\.json: stages: expected at most 20 entries, found 21$" },
    };

    [Theory]
    [MemberData(nameof(LongLists))]
    public void A_list_past_its_limit_is_refused(string file, int count, string expected)
    {
        using var copy = new ContentCopy();
        var path = Path.Combine(copy.Folder, file);
        // Works on the parsed tree, since repeating an entry up to 200 times by text replacement
        // would be unwieldy.
        var level = JsonNode.Parse(File.ReadAllText(path))!;
        // An array taken from the tree is a live part of it, so entries added to the list below
        // show up when the level is written back.
        var stages = level["stages"]!.AsArray();
        // Copies of the first list entry, so that only the length is wrong (and models stay in pairs).
        JsonArray list = count == ContentLimits.StagesPerLevel + 1 ? stages
            : count == ContentLimits.ShelvesPerStage + 1 ? stages[0]!["shelves"]!.AsArray()
            : stages[0]!["shelves"]![0]!["spawn"]!.AsArray();
        while (list.Count < count) list.Add(list[0]!.DeepClone());
        // Must come after the list is grown and before Load, which reads the file from the copy.
        File.WriteAllText(path, level.ToJsonString());

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Folder));
        Assert.Matches(new Regex(expected, RegexOptions.Multiline), e.Message);
    }

    [Fact]
    public void A_level_list_past_its_limit_is_refused_before_any_level_file_is_read()
    {
        using var copy = new ContentCopy();
        // Gives 1001 names, 0 to 1000, of files that do not exist.
        var names = string.Join(", ", Enumerable.Range(0, ContentLimits.Levels + 1).Select(i => $"\"levels/missing-{i}.json\""));
        copy.Edit("game.json", "re:\"levels\": \\[[^\\]]*\\]", $"\"levels\": [{names}]");

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Folder));
        // Compares the whole message. Had the loader gone on to the level files, missing-file
        // faults would stand in it as well.
        Assert.Equal("game.json: levels: expected at most 1000 entries, found 1001", e.Message);
    }

    /// <summary>
    /// Opening a named pipe for reading normally waits until something opens it for writing.
    /// Nothing does so here, so a loader that simply opened the file would hang instead of failing.
    /// </summary>
    [Fact]
    public void A_level_file_that_is_a_pipe_is_refused_without_blocking()
    {
        // Windows has no mkfifo command, so there the test passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var copy = new ContentCopy();
        var path = Path.Combine(copy.Folder, "levels", "level-004.json");
        // mkfifo refuses a path that already exists, so the copied level file has to go first.
        File.Delete(path);
        // Waiting for the command to end makes sure the pipe exists before the load; otherwise the
        // loader could find no file at all and report a different fault.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", path)) mk.WaitForExit();

        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(copy.Folder));
        Assert.Equal("levels/level-004.json: is empty or not a regular file; expected a JSON file (named in game.json: levels[4])", e.Message);
    }
}
