/*
 * Plays a six-shelf board with simulated keys and checks which shelf gave up its pair. Start loads
 * and builds a fresh game, Press hands one key to BoardKeys.Apply and steps the game, and Taken
 * reads from the stage what was sent to the tray. Shelves are listed in a scrambled order, so a
 * key that followed list order instead of the order on screen would pick the wrong one. Reading
 * translates between the two.
 */
using Raylib_cs;
using Solemate.Desktop.Input;
using Solemate.Hud;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Tests.Tutorial;
using static Solemate.Tests.Tutorial.SmallContent;

namespace Solemate.Tests.Desktop;

/// <summary>Number keys, arrows and Enter play the board through the same taps a pointer makes.</summary>
[Collection("Statics")]
public sealed class BoardKeysTests : IDisposable
{
    // Two rows of three, listed out of reading order: the lower row first, and each row right to left.
    static readonly (float X, float Y)[] Places = [(0.62f, 1.0f), (0f, 1.0f), (-0.62f, 1.0f), (0.62f, 1.54f), (0f, 1.54f), (-0.62f, 1.54f)];
    // Reading order (upper row left to right, then the lower row) as indices of the list above.
    static readonly int[] Reading = [5, 4, 3, 2, 1, 0];

    /// <summary>
    /// Shelf i holds models i and i + 4, for example 2 and 6 on shelf 2. No two shelves share the
    /// same two models, so a taken pair also tells which shelf it came from.
    /// </summary>
    readonly SmallContent content = new("{}", Level(Places.Select((p, i) => Cubby(p.X, p.Y, i)).ToArray()));

    static string Cubby(float x, float y, int i) =>
        $$"""{ "position": [{{F(x)}}, {{F(y)}}, 0], "spawn": [ {{Pairs((i, i + 4), (i + 4, i))}} ] }""";

    /// <summary>
    /// The invariant culture writes 0.62 with a point; a culture with a decimal comma would break
    /// the JSON array.
    /// </summary>
    static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose() => content.Dispose();

    /// <summary>
    /// Loads the content anew at each call, so two games within one test start from the same board.
    /// </summary>
    BuiltGame Start()
    {
        var game = new BuiltGame(content.Load());
        game.Seconds(1.2);
        return game;
    }

    static ShelfKeys Keys(BuiltGame game) => game.Registry.SceneObject.GetComponent<ShelfKeys>()!;

    /// <summary>
    /// The first function says which key went down, the second whether a button already used it.
    /// The step afterwards lets the game act on the tap.
    /// </summary>
    static void Press(BuiltGame game, KeyboardKey key, bool buttonTook = false)
    {
        BoardKeys.Apply(game.Scene, k => k == key, k => buttonTook && k == key);
        game.Step();
    }

    /// <summary>The shelf whose front was taken, and the models of the pair that left it for the tray.</summary>
    static (int Shelf, int Shoe0, int Shoe1)? Taken(BuiltGame game)
    {
        var stage = game.Stage;
        for (int s = 0; s < stage.shelves.Length; s++)
        {
            var shelf = stage.shelves[s];
            // A count of zero means nothing was taken from this shelf. The scan stops at the first
            // other shelf, and null means no shelf was touched.
            if (shelf.itemSelectionCount == 0) continue;
            var pair = shelf.dynamicObjects[0].itemPair!;
            return (s, pair.items[0].itemMeshIndex, pair.items[1].itemMeshIndex);
        }
        return null;
    }

    [Theory]
    [InlineData(KeyboardKey.One, 0)]
    [InlineData(KeyboardKey.Three, 2)]
    [InlineData(KeyboardKey.Four, 3)]
    [InlineData(KeyboardKey.Kp6, 5)]
    public void A_number_key_sends_the_pair_a_click_on_that_shelf_in_reading_order_sends(KeyboardKey key, int place)
    {
        // Key Three is place 2, and Reading[2] is 3, the shelf at the right end of the upper row.
        int shelf = Reading[place];
        (int, int, int)? clicked;
        // The block disposes the clicked game before the one played by keys is built.
        using (var game = Start())
        {
            game.TapFront(shelf);
            game.Seconds(0.3);
            clicked = Taken(game);
        }
        using (var game = Start())
        {
            Press(game, key);
            game.Seconds(0.3);
            // Taken gives null when nothing was sent, so this check also keeps two empty results
            // from passing as equal below.
            Assert.Equal(shelf, Taken(game)?.Shelf);
            Assert.Equal(clicked, Taken(game));
            Assert.Single(game.Stage.matchManager.itemPairRefrences);
        }
    }

    [Fact]
    public void A_number_beyond_the_shelves_taps_nothing()
    {
        using var game = Start();
        // The board has six shelves, so seven is the first number without one.
        Press(game, KeyboardKey.Seven);
        game.Seconds(0.3);
        Assert.Null(Taken(game));
    }

    [Fact]
    public void The_first_arrow_shows_the_ring_the_next_move_it_over_the_grid_and_Enter_taps_the_focused_shelf()
    {
        using var game = Start();
        var keys = Keys(game);
        Press(game, KeyboardKey.Enter);
        game.Seconds(0.3);
        Assert.Null(Taken(game)); // no ring, no tap

        Press(game, KeyboardKey.Right);
        Assert.True(keys.focusShown);
        Assert.Same(game.Shelf(Reading[0]), keys.FocusedShelf);
        // Right, down, left, up and right again walk the grid.
        (KeyboardKey Key, int Place)[] walk = [(KeyboardKey.Right, 1), (KeyboardKey.Down, 4), (KeyboardKey.Left, 3), (KeyboardKey.Left, 3), (KeyboardKey.Up, 0), (KeyboardKey.Right, 1), (KeyboardKey.Right, 2)];
        // Places 0 to 2 are the upper row and 3 to 5 the lower. The second Left finds the ring
        // already at place 3, the row's left end, and leaves it there.
        foreach (var (key, place) in walk)
        {
            Press(game, key);
            Assert.Same(game.Shelf(Reading[place]), keys.FocusedShelf);
        }
        Press(game, KeyboardKey.Enter);
        game.Seconds(0.3);
        Assert.Equal(Reading[2], Taken(game)?.Shelf);

        BoardKeys.PointerUsed(game.Scene);
        Assert.False(keys.focusShown);
    }

    [Fact]
    public void Enter_that_a_button_took_and_keys_under_the_open_settings_tap_no_shelf()
    {
        using var game = Start();
        // The first arrow brings up the ring, so Enter would tap a shelf if the button had not
        // taken it.
        Press(game, KeyboardKey.Down);
        Press(game, KeyboardKey.Enter, buttonTook: true);
        game.Seconds(0.3);
        Assert.Null(Taken(game));

        game.Tap(game.UiPoint(game.Scene.Find("HUD/Top Band/Settings Button")!.GetComponent<UiRect>()!));
        Press(game, KeyboardKey.Two);
        Press(game, KeyboardKey.Enter);
        game.Seconds(0.3);
        Assert.Null(Taken(game));
    }
}
