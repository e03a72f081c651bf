using Solemate.Board;
using Solemate.Shelves;

namespace Solemate.Content;

/// <summary>templates.json: the designer templates the scene clones (pair, box, shelf-object root).</summary>
public sealed class TemplatesContent
{
    public required PairTemplateData pair { get; init; }
    public required BoxTemplateData box { get; init; }
    public ShelfObjectTemplateData shelfObject { get; init; } = TemplateDefaults.ShelfObject();
    /// <summary>Looks of the shelf entries whose behaviour comes from their own components.</summary>
    public ShelfItemLooks looks { get; init; } = new();

    public int ModelCount => pair.models.Count;
}

/// <summary>Mesh ids and colours of the sealed box, mystery box and cutter entries, and the cutters a sealed box needs.</summary>
public sealed class ShelfItemLooks
{
    public string sealedBoxMesh { get; init; } = "box-body";
    public Platform.Color sealedBoxColor { get; init; } = new(0.72f, 0.52f, 0.32f, 1f);
    public string mysteryBoxMesh { get; init; } = "box-body";
    public Platform.Color mysteryBoxColor { get; init; } = new(0.62f, 0.45f, 0.85f, 1f);
    public string cutterMesh { get; init; } = "cutter";
    public Platform.Color cutterColor { get; init; } = new(0.95f, 0.35f, 0.3f, 1f);
    public float itemScale { get; init; } = 1.6f;
    /// <summary>Cutters a sealed box needs, and uses up when it opens.</summary>
    public int requiredToUnlock { get; init; } = 2;
}
