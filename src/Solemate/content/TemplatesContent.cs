namespace Solemate.Content;

/// <summary>templates.json: the designer templates (pair, box, shelf objects).</summary>
public sealed class TemplatesContent
{
    public List<string> shoeModels { get; init; } = new();
    public int ModelCount => shoeModels.Count;
}
