using System.Globalization;
using System.Numerics;
using System.Text;
using Solemate.Content;
using Solemate.Desktop.Art;
using Solemate.Desktop.Rendering;
using Solemate.Platform;
using Solemate.Shelves;
using Solemate.Tests.Content;
using Solemate.Tests.Shelves;

namespace Solemate.Tests.Desktop;

/// <summary>
/// What a shelf shows stays inside its cubby: under the roof, between the side walls, in front of the back wall's
/// far face (a toe may touch into the wall, which hides it). Measured on the scene the real builder makes, with
/// the meshes and frames the renderer draws.
/// </summary>
[Collection("Statics")]
public sealed class ShelfFitTests
{
    static readonly ContentSet Shipped = ContentLoader.Load(ContentLoaderTests.ShippedContent);

    // Mesh bounds in the frame the templates assume (after the mesh table's fix-up).
    static readonly Dictionary<string, (Vector3 Min, Vector3 Max)> MeshBounds = BuildBounds();

    static Dictionary<string, (Vector3, Vector3)> BuildBounds()
    {
        var bounds = new Dictionary<string, (Vector3, Vector3)>(StringComparer.Ordinal);
        for (int i = 0; i < MeshIds.ShoeCount; i++)
            bounds[MeshIds.Shoe(i)] = Transform(ShoeModels.BuildData(ShoeModels.Names[i % ShoeModels.Names.Count]).Bounds(), MeshLibrary.ShoeLocal);
        bounds[MeshIds.BoxBody] = (new Vector3(-0.5f), new Vector3(0.5f));
        bounds[MeshIds.Cutter] = Transform(SceneMeshes.BoxCutter().Bounds(), MeshLibrary.CutterLocal);
        bounds[MeshIds.Padlock] = Transform(SceneMeshes.Padlock().Bounds(), MeshLibrary.PadlockLocal);
        return bounds;
    }

    static (Vector3 Min, Vector3 Max) Transform((Vector3 Min, Vector3 Max) b, Matrix4x4 m)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), m);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Every mesh shown on the shelf's row that leaves its cubby, one line each.</summary>
    static IEnumerable<string> OutOfCubby(ItemShelf shelf)
    {
        var cubby = SceneMeshes.ShelfCubby(MeshLibrary.ShelfWidth, MeshLibrary.ShelfHeight, MeshLibrary.ShelfDepth, MeshLibrary.ShelfWall);
        float side = cubby.Inner.X / 2f, roof = cubby.Inner.Y;
        float back = Vector3.Transform(new Vector3(0f, 0f, cubby.Size.Z / 2f), MeshLibrary.ShelfLocal).Z;
        Matrix4x4.Invert(shelf.SceneObject.WorldMatrix, out var toShelf);
        var found = new List<string>();
        void Visit(SceneObject o)
        {
            // Drawn as the renderer walks: active, and not at zero scale.
            if (!o.ActiveSelf || o.LocalScale.X == 0f || o.LocalScale.Y == 0f || o.LocalScale.Z == 0f) return;
            if (o.GetComponent<MeshRenderer>() is { Enabled: true } mesh && MeshBounds.TryGetValue(mesh.MeshId, out var local))
            {
                var (min, max) = Transform(local, o.WorldMatrix * toShelf);
                const float Slack = 1e-4f;
                if (max.Y > roof + Slack || min.X < -side - Slack || max.X > side + Slack || max.Z > back + Slack || min.Y < -Slack)
                    found.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{o.Parent?.Name}/{o.Name} ({mesh.MeshId}) spans x {min.X:F3}..{max.X:F3}, y {min.Y:F3}..{max.Y:F3}, z ..{max.Z:F3}; the cubby holds x ±{side:F3}, y 0..{roof:F3}, z ..{back:F3}"));
            }
            for (int i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i));
        }
        Visit(shelf.spawnPositionTransform);
        return found;
    }

    static void AssertEveryShelfFits(BuiltGame game, string what)
    {
        // The shown objects have grown to their size.
        game.Wait(1.0);
        var faults = new List<string>();
        for (int s = 0; s < game.Stage.shelves.Length; s++)
            foreach (var fault in OutOfCubby(game.Stage.shelves[s])) faults.Add($"{what}, shelf {s}: {fault}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_shipped_level_starts_with_its_shelves_contents_inside_their_cubbies()
    {
        for (int level = 1; level < Shipped.Levels.Count; level++)
        {
            using var game = new BuiltGame(Shipped, level);
            AssertEveryShelfFits(game, $"level {level}");
        }
    }

    [Fact]
    public void The_deepest_row_the_content_rules_allow_holds_every_model_in_a_pair_and_in_a_sealed_box()
    {
        var row = Shipped.Templates.shelfObject;
        int shown = 1 + (int)((row.rowLift + 1e-4f) / row.rowRise);
        float spacing = row.rowDepth / (shown - 1);
        // Per model, two shelves: a sealed box and a plain pair in the last shown place, behind pairs, cutters and a mystery box.
        var shelves = new List<string>();
        for (int m = 0; m < Shipped.Templates.ModelCount; m++)
        {
            string pair = $"{{ \"spawnType\": 0, \"itemPairId\": [{m}, {m}] }}";
            string Entries(params string[] e) => string.Join(", ", e);
            shelves.Add(Entries(pair, pair, pair, $"{{ \"spawnType\": 1, \"itemPairId\": [{m}, {m}] }}"));
            shelves.Add(Entries("{ \"spawnType\": 2 }", $"{{ \"spawnType\": 3, \"itemPairId\": [{m}, {m}] }}", "{ \"spawnType\": 2 }", pair));
        }
        var level = new StringBuilder("{ \"levelId\": 1, \"stages\": [{ \"tray\": \"four\", \"shelves\": [");
        for (int s = 0; s < shelves.Count; s++)
            level.Append(s == 0 ? "" : ",").Append(CultureInfo.InvariantCulture,
                $"{{ \"position\": [{(s % 5 - 2) * 0.62f}, {2.2f - s / 5 * 0.5f}, 0], \"objectDisplayCount\": {shown}, \"spacing\": {spacing.ToString(CultureInfo.InvariantCulture)}, \"spawn\": [{shelves[s]}] }}");
        level.Append("] }] }");
        var levels = new List<LevelContent>(Shipped.Levels) { [1] = ContentJson.Parse<LevelContent>(level.ToString(), "level-001.json") };
        using var game = new BuiltGame(new ContentSet
        {
            Folder = Shipped.Folder, Game = ContentLoaderTests.ShippedGameWithoutIntroduction(), Levels = levels, Templates = Shipped.Templates, Dialogues = Shipped.Dialogues, Hud = Shipped.Hud,
        });
        Assert.Equal(shown, game.Shelf(0).objectDisplayCount);
        AssertEveryShelfFits(game, $"{shown} shown, spacing {spacing}");
    }
}
