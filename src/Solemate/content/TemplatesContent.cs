using System.Text.Json.Serialization;
using Solemate.Board;
using Solemate.Shelves;

namespace Solemate.Content;

/// <summary>templates.json: the designer templates the scene clones (pair, box, shelf-object root).</summary>
public sealed class TemplatesContent
{
    [JsonRequired] public PairTemplateData pair { get; set; } = null!;
    [JsonRequired] public BoxTemplateData box { get; set; } = null!;
    public ShelfObjectTemplateData shelfObject { get; set; } = TemplateDefaults.ShelfObject();
    /// <summary>Looks of the shelf entries whose behaviour comes from their own components.</summary>
    public ShelfItemLooks looks { get; set; } = new();

    public int ModelCount => pair.models.Count;
}

/// <summary>Mesh ids and colours of the sealed box, mystery box and cutter entries, and the cutters a sealed box needs.</summary>
public sealed class ShelfItemLooks
{
    public string sealedBoxMesh { get; set; } = "box-body";
    public Platform.Color sealedBoxColor { get; set; } = new(0.72f, 0.52f, 0.32f, 1f);
    public string mysteryBoxMesh { get; set; } = "box-body";
    public Platform.Color mysteryBoxColor { get; set; } = new(0.62f, 0.45f, 0.85f, 1f);
    public string cutterMesh { get; set; } = "cutter";
    public Platform.Color cutterColor { get; set; } = new(0.95f, 0.35f, 0.3f, 1f);
    public float itemScale { get; set; } = 1.6f;
    /// <summary>Cutters a sealed box needs, and uses up when it opens.</summary>
    public int requiredToUnlock { get; set; } = 2;
}
