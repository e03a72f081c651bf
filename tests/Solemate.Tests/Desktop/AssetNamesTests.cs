/*
 * Gathers the names of meshes, sprites and effects that the shipped content leads to and looks
 * them up in the desktop renderer's tables. Collect reads names straight from the templates and
 * the HUD data, then builds a scene with GameSceneFactory and lets Walk pick up what its
 * components name. A name missing from a table fails here instead of when the program comes to
 * draw it.
 */
using Solemate.Content;
using Solemate.Desktop.Rendering;
using Solemate.Platform;
using Solemate.Tests.Content;
using Solemate.Tests.Support;

namespace Solemate.Tests.Desktop;

/// <summary>Every mesh, sprite and effect the shipped content names is one the desktop program can draw.</summary>
[Collection("Statics")]
public class AssetNamesTests
{
    /// <summary>
    /// Loaded once for the class and shared by its tests, which just read it.
    /// </summary>
    static readonly ContentSet Content = ContentLoader.Load(ContentLoaderTests.ShippedContent);

    /// <summary>
    /// Sets drop the repeats that come from many objects sharing a mesh or sprite, and their fixed
    /// ordinal order keeps a failure's list the same from run to run.
    /// </summary>
    sealed class Names
    {
        public readonly SortedSet<string> Meshes = new(StringComparer.Ordinal);
        public readonly SortedSet<string> Sprites = new(StringComparer.Ordinal);
        public readonly SortedSet<string> Effects = new(StringComparer.Ordinal);
    }

    static Names Collect()
    {
        var names = new Names();
        var t = Content.Templates;
        foreach (var model in t.pair.models)
        {
            names.Meshes.Add(model.meshId);
            names.Sprites.Add(model.sprite);
        }
        names.Meshes.UnionWith([t.box.bodyMeshId, t.box.lidMeshId, t.looks.sealedBoxMesh, t.looks.mysteryBoxMesh, t.looks.cutterMesh]);
        names.Sprites.UnionWith(Content.Hud.promptSprites);
        names.Effects.UnionWith([t.pair.matchFx, t.box.confettiFx]);

        // What the scene builder adds of its own: shelves, trays, locks, the HUD, the panels, the cursor.
        var world = new TestWorld();
        var scene = new GameSceneFactory(Content, () => world.Services).Build(0);
        foreach (var root in scene.Roots) Walk(root, names);
        return names;
    }

    /// <summary>
    /// Goes depth first through an object and its children, adding to the sets it is handed.
    /// </summary>
    static void Walk(SceneObject o, Names names)
    {
        foreach (var c in o.Components)
        {
            // The property patterns match just when a sprite or texture is set, so an image
            // without one falls through and adds nothing.
            switch (c)
            {
                case MeshRenderer m: names.Meshes.Add(m.MeshId); break;
                case Image { Sprite: { } s }: names.Sprites.Add(s.Name); break;
                case SpriteRenderer { Sprite: { } s }: names.Sprites.Add(s.Name); break;
                case ParticleEffect p: names.Effects.Add(p.Kind); break;
                case Solemate.Hud.CustomCursor { cursorTexture: { } s }: names.Sprites.Add(s.Name); break;
            }
        }
        foreach (var child in o.Children) Walk(child, names);
    }

    [Fact]
    public void The_mesh_table_the_sprite_table_and_the_burst_styles_cover_the_content()
    {
        var names = Collect();

        // Compared as lists so a failure names what is missing.
        Assert.Equal([], names.Meshes.Where(id => !MeshIds.All.Contains(id)).ToArray());
        Assert.Equal([], names.Sprites.Where(n => !SpriteNames.All.Contains(n)).ToArray());
        // Effects have no list of names to search; TryStyle answers whether a burst style exists
        // for the name.
        Assert.Equal([], names.Effects.Where(k => !ParticleBursts.TryStyle(k, out _)).ToArray());
        // The walk did reach the builder's own objects.
        Assert.Contains(MeshIds.ShelfMain, names.Meshes);
        Assert.Contains(SpriteNames.Settings, names.Sprites);
    }

    [Fact]
    public void Each_shoe_model_has_its_mesh_and_its_icon()
    {
        // Starts from the model's index instead of the names in the content, so it covers the
        // names MeshIds.Shoe and SpriteNames.ShoeIcon make up for each index.
        for (int i = 0; i < Content.Templates.ModelCount; i++)
        {
            Assert.Contains(MeshIds.Shoe(i), MeshIds.All);
            Assert.Contains(SpriteNames.ShoeIcon(i), SpriteNames.All);
        }
    }
}
