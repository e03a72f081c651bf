/*
 * Checks the step from template data to scene objects: the data is read from JSON or taken from
 * TemplateDefaults, a builder turns it into an ObjectTemplate, and a scene instantiates that. The
 * tests look at the clones, since they show what the builder made of the data. Faulty data has to
 * throw ArgumentException during the build, before anything is instantiated.
 */
using System.Numerics;
using Solemate.Board;
using Solemate.Content;
using Solemate.Platform;
using Solemate.Shelves;

namespace Solemate.Tests.Board;

[Collection("Statics")]
public sealed class TemplateBuilderTests
{
    [Fact]
    public void Template_data_reads_back_from_content_json()
    {
        var json = System.Text.Json.JsonSerializer.Serialize(TemplateDefaults.Pair(), ContentJson.Options);
        var pair = ContentJson.Parse<PairTemplateData>(json, "pair.json");
        Assert.Equal(TemplateDefaults.ShoeModelCount, pair.models.Count);
        Assert.Equal("shoe-9", pair.models[9].meshId);
        Assert.Equal(new Vector3(-0.065f, 0.015f, 0.145f), pair.shoe1Offset);

        var box = ContentJson.Parse<BoxTemplateData>(
            """{ "name": "Crate", "boxCloseRotation": [90, 0, 0], "boxEase": "InOutBack", "bodyColor": "#336699" }""", "box.json");
        Assert.Equal(new Vector3(90, 0, 0), box.boxCloseRotation);
        // Each pair of hex digits is divided by 255: 33 is 51, giving 0.2, 66 is 102, giving 0.4,
        // and 99 is 153, giving 0.6. With no alpha digits the colour is opaque.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), box.bodyColor);
        var clone = Clone(BoxTemplateBuilder.Build(box));
        Assert.Equal(Ease.InOutBack, clone.GetComponent<ItemBox>()!.boxEase);
        Assert.Equal("Crate", clone.Name);
    }

    [Fact]
    public void Every_clone_is_a_fresh_hierarchy_sharing_one_material_per_template()
    {
        var f = new BoardFixture();
        var a = f.MakePair(1, 2);
        var b = f.MakePair(1, 2);
        Assert.NotSame(a.items[0], b.items[0]);
        // A shoe has one renderer entry per model, so index 1 is the entry for model 1, the one
        // both left-hand items were made with.
        var ra = a.items[0].meshRenderers[1].shoe.GetComponent<MeshRenderer>()!;
        var rb = b.items[0].meshRenderers[1].shoe.GetComponent<MeshRenderer>()!;
        Assert.Same(ra.SharedMaterial, rb.SharedMaterial);
        Assert.True(ra.SharedMaterial!.HasProperty("_BaseColor"));
        Assert.Equal("shoe-1", ra.MeshId);
        Assert.Equal(TemplateDefaults.ShoeModelCount, a.items[1].meshRenderers.Length);
        Assert.True(a.items[1].SceneObject.LocalScale.X < 0);
        Assert.Same(f.BoxTemplate, a.boxTemplate);
        Assert.Equal(0.6f, a.boxDuration);
    }

    [Fact]
    public void The_pair_shelf_template_puts_the_pair_on_the_first_child_under_an_unarmed_root()
    {
        var f = new BoardFixture();
        var template = PairTemplateBuilder.Build(TemplateDefaults.Pair(), TemplateDefaults.ShelfObject(), f.BoxTemplate);
        var root = f.Scene.Instantiate(template);
        // Read straight after Instantiate with no frame run: zero scale and disabled colliders are
        // the state the template itself supplies.
        Assert.False(root.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(Vector3.Zero, root.LocalScale);
        var pair = root.GetChild(0).GetComponent<ItemPair>()!;
        Assert.False(pair.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1, root.GetComponent<GenericItemShelfObject>()!.onObjectSelected.Count);
    }

    [Fact]
    public void Faulty_template_data_is_refused_when_the_template_is_built()
    {
        var box = TemplateDefaults.Box();
        box.boxEase = "Wobbly";
        Assert.Contains("Wobbly", Assert.Throws<ArgumentException>(() => BoxTemplateBuilder.Build(box)).Message);
        // The box built here is valid, so the emptied model list is the only fault that can throw.
        var pair = TemplateDefaults.Pair();
        pair.models.Clear();
        Assert.Contains("no shoe models", Assert.Throws<ArgumentException>(() => PairTemplateBuilder.BuildBare(pair, BoxTemplateBuilder.Build(TemplateDefaults.Box()))).Message);
    }

    /// <summary>
    /// Enum parsing in .NET accepts comma lists, bare numbers and surrounding spaces, so each of
    /// these would get through a plain Enum.Parse; the builder has to be stricter.
    /// </summary>
    [Theory]
    [InlineData("Linear,InSine")]
    [InlineData("5")]
    [InlineData(" OutBack")]
    public void A_box_ease_is_exactly_one_ease_name(string name)
    {
        var box = TemplateDefaults.Box();
        box.boxEase = name;
        Assert.Throws<ArgumentException>(() => BoxTemplateBuilder.Build(box));
    }

    /// <summary>
    /// Instantiates in the scene of a new fixture, so no clone shares a scene with another test's
    /// objects.
    /// </summary>
    static SceneObject Clone(ObjectTemplate template)
    {
        var f = new BoardFixture();
        return f.Scene.Instantiate(template);
    }
}
