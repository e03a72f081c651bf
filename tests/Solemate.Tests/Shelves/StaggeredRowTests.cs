/*
 * Checks that a deep row is laid out in a zigzag and that takes in quick succession still bring
 * each remaining object to a proper place. RowPlace gives the layout in the spawn point's local
 * space, and AssertOnPlaces compares the live objects with it, once after the start and once after
 * two taps. The game is built from small content made for this class, which Dispose releases.
 */
using System.Numerics;
using Solemate.Shelves;
using Solemate.Tests.Tutorial;
using static Solemate.Tests.Tutorial.SmallContent;

namespace Solemate.Tests.Shelves;

/// <summary>A deep row stands staggered behind its front, and slides keep every object on the row's places.</summary>
[Collection("Statics")]
public sealed class StaggeredRowTests : IDisposable
{
    /// <summary>
    /// Two shelves of five pairs that hold the same models in swapped order, each showing four
    /// objects so that three stand behind the front.
    /// </summary>
    readonly SmallContent content = new("{}", Level(
        Shelf(-0.34f, Pairs((0, 1), (2, 3), (4, 5), (6, 7), (8, 9)), "\"objectDisplayCount\": 4, \"spacing\": 0.1"),
        Shelf(0.34f, Pairs((1, 0), (3, 2), (5, 4), (7, 6), (9, 8)), "\"objectDisplayCount\": 4, \"spacing\": 0.1")));

    public void Dispose() => content.Dispose();

    static void AssertOnPlaces(ItemShelf shelf)
    {
        var spawn = shelf.spawnPositionTransform;
        // Starts at the current front and counts places from 0. After two takes, object 2 belongs
        // on place 0, object 3 on place 1 and object 4 on place 2.
        for (int k = shelf.itemSelectionCount, place = 0; k < shelf.dynamicObjects.Count; k++, place++)
        {
            var at = shelf.dynamicObjects[k].object_.Position;
            // RowPlace is local to the spawn point, so it is turned into world space before being
            // compared with the object's world position.
            var expected = spawn.TransformPoint(shelf.RowPlace(place));
            Assert.True(Vector3.Distance(at, expected) < 1e-3f, $"object {k} at {at}, its place {place} is {expected}");
        }
    }

    [Fact]
    public void Places_behind_the_front_alternate_sides_and_rise_and_the_row_keeps_them_after_takes()
    {
        using var game = new Tutorial.BuiltGame(content.Load());
        game.Seconds(1.2);
        var shelf = game.Shelf(0);
        Assert.True(shelf.rowStagger > 0f, "the shipped templates stagger deep rows");
        Assert.Equal(0f, shelf.RowPlace(0).X);
        // Neighbouring places lie on opposite sides, so moving up one place means crossing over. A
        // slide cannot give the whole row one common offset.
        Assert.True(shelf.RowPlace(1).X < 0f && shelf.RowPlace(2).X > 0f && shelf.RowPlace(3).X < 0f);
        Assert.True(shelf.RowPlace(3).Y > shelf.RowPlace(1).Y);
        AssertOnPlaces(shelf);

        game.TapFront(0);
        // The second tap follows after 0.15 s, before the first take's slide has finished, so the
        // second slide starts from objects that are not yet at rest.
        game.Seconds(0.15);
        game.TapFront(0);
        game.Seconds(1.5);
        // Makes sure that both taps counted; with one of them lost, the row could still stand on
        // its places.
        Assert.Equal(2, shelf.itemSelectionCount);
        AssertOnPlaces(shelf);
    }
}
