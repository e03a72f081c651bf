/*
 * Feeds small made-up game content to the real loader and checks which tutorials it refuses. Each
 * row of Refused holds the tutorials block of game.json, one level and a pattern for the message;
 * the theory writes them out through SmallContent, loads them and matches the error. The helpers
 * Level, Shelf, Pairs and Entries come from SmallContent and build the level text. The closing
 * fact loads three fitting tutorials, so the checks are also shown to let good content through.
 */
using System.Text.RegularExpressions;
using Solemate.Content;
using Solemate.Tests.Tutorial;
using static Solemate.Tests.Tutorial.SmallContent;

namespace Solemate.Tests.Content;

/// <summary>Tutorials whose steps would meet shelves they cannot work with are refused as the content loads.</summary>
public class TutorialChecksTests
{
    /// <summary>
    /// A piece of JSON handed to Shelf as extra properties. It has no trailing comma, so a row can
    /// go on from it, as the lockedShelf row does with unlockScore.
    /// </summary>
    const string Locker = "\"isLocked\": true, \"locker\": {}";
    static readonly string TwoPairs = Pairs((0, 1), (1, 0));

    /// <summary>
    /// Levels count from 1 here, while stages and shelves count from 0: "shelfA": 1 is the second
    /// Shelf of the row. In the row with cutters at both ends of the shelf there are two in total,
    /// but just one before the first pair, hence "found 1". The last row names shelf 0 twice and is
    /// refused because that shelf starts with a cutter (spawnType 2) where a sealed box is needed.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        // tutorials of game.json, level 1, expected message (a regular expression)
        {
            """{ "introduction": { "level": 1, "stage": 0, "shelfA": 1, "shelfB": 1 } }""",
            Level(Shelf(-0.62f, TwoPairs), Shelf(0f, TwoPairs)),
            @"^game\.json: tutorials\.introduction\.shelfB: expected a shelf other than shelfA \(.*\), found 1 for both$"
        },
        {
            """{ "introduction": { "level": 1, "stage": 0, "shelfA": 0, "shelfB": 1 } }""",
            Level(Shelf(-0.62f, TwoPairs), Shelf(0f, TwoPairs, Locker)),
            @"^game\.json: tutorials\.introduction\.shelfB: expected an unlocked shelf"
        },
        {
            """{ "lockedShelf": { "level": 1, "stage": 0, "shelfA": 1 } }""",
            Level(Shelf(-0.62f, TwoPairs), Shelf(0f, TwoPairs, Locker + ", \"unlockScore\": 5")),
            @"^game\.json: tutorials\.lockedShelf\.shelfA: expected a lock that opens at 3 matches, as the tutorial's text ""Match 3 pairs to unlock"" says; levels/small-001\.json stages\[0\]\.shelves\[1\]\.unlockScore is 5$"
        },
        {
            """{ "lockedBox": { "level": 1, "stage": 0, "shelfA": 0, "shelfB": 1 } }""",
            Level(Shelf(-0.62f, Entries(2, 2)), Shelf(0f, TwoPairs)),
            @"^game\.json: tutorials\.lockedBox\.shelfB: expected a shelf whose first entry is a sealed box \(spawnType 1\), found spawnType 0$"
        },
        {
            """{ "lockedBox": { "level": 1, "stage": 0, "shelfA": 0, "shelfB": 1 } }""",
            Level(Shelf(-0.62f, Entries(2, 1) + ", " + TwoPairs + ", " + Entries(2, 1)), Shelf(0f, Entries(1, 2))),
            @"^game\.json: tutorials\.lockedBox\.shelfA: expected a shelf whose first 2 entries are cutters \(spawnType 2\), .*; found 1$"
        },
        {
            """{ "lockedBox": { "level": 1, "stage": 0, "shelfA": 0, "shelfB": 1 } }""",
            Level(Shelf(-0.62f, Entries(2, 2)), Shelf(0f, Entries(1, 2), Locker)),
            @"^game\.json: tutorials\.lockedBox\.shelfB: expected an unlocked shelf"
        },
        {
            """{ "lockedBox": { "level": 1, "stage": 0, "shelfA": 0, "shelfB": 0 } }""",
            Level(Shelf(-0.62f, Entries(2, 2)), Shelf(0f, Entries(1, 2))),
            @"^game\.json: tutorials\.lockedBox\.shelfB: expected a shelf whose first entry is a sealed box \(spawnType 1\), found spawnType 2$"
        },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_tutorial_its_shelves_cannot_carry_is_refused_naming_the_file_the_place_and_what_was_expected(string tutorials, string level, string expected)
    {
        using var content = new SmallContent(tutorials, level);
        // Load is passed uncalled, so its exception is raised inside Assert.Throws, which accepts
        // exactly ContentException and no derived type.
        var e = Assert.Throws<ContentException>(content.Load);
        // Multiline lets ^ and $ match at line ends inside the message, so the expected fault may
        // be one line among several.
        Assert.Matches(new Regex(expected, RegexOptions.Multiline), e.Message);
    }

    [Fact]
    public void Tutorials_on_shelves_that_fit_them_load()
    {
        using var content = new SmallContent(
            """{ "introduction": { "level": 1, "stage": 0, "shelfA": 0, "shelfB": 1 }, "lockedShelf": { "level": 2, "stage": 0, "shelfA": 1 }, "lockedBox": { "level": 3, "stage": 0, "shelfA": 0, "shelfB": 1 } }""",
            Level(Shelf(-0.62f, TwoPairs), Shelf(0f, TwoPairs)),
            Level(Shelf(-0.62f, TwoPairs), Shelf(0f, TwoPairs, Locker)),
            Level(Shelf(-0.62f, Entries(2, 2) + ", " + TwoPairs), Shelf(0f, Entries(1, 2))));
        // The count is one more than the three levels passed in above.
        Assert.Equal(4, content.Load().Levels.Count);
    }
}
