using Solemate.Platform;

namespace Solemate.Board;

/// <summary>One shoe: shows one of the models listed in <see cref="meshRenderers"/>.</summary>
public sealed class Item : Component
{
    public enum Direction { Right = 0, Left = 1 }

    public Direction direction;
    public int itemMeshIndex;
    public ItemMesh[] meshRenderers = Array.Empty<ItemMesh>();

    static readonly Color ActiveTint = new(0.9f, 0.9f, 0.9f, 100f);
    static readonly Color InactiveTint = new(0.4f, 0.4f, 0.4f, 100f);

    /// <summary>Exactly one model object is active afterwards: the one at <see cref="itemMeshIndex"/>.</summary>
    public void SetMesh()
    {
        for (int i = 0; i < meshRenderers.Length; i++) meshRenderers[i].shoe.SetActive(false);
        meshRenderers[itemMeshIndex].shoe.SetActive(true);
    }

    public void SetActiveMaterial() => Tint(ActiveTint);
    public void SetInactiveMaterial() => Tint(InactiveTint);

    /// <summary>Gives model <paramref name="meshIndex"/> its own copy of the material now, as its first tint would.</summary>
    internal void CopyMaterial(int meshIndex)
    {
        if (meshIndex < 0 || meshIndex >= meshRenderers.Length) return;
        if (meshRenderers[meshIndex].shoe.GetComponent<MeshRenderer>() is not { } renderer) return;
        if (!renderer.HasOwnMaterial) BorrowSpare(renderer);
        _ = renderer.Material;
    }

    // Only the model shown now gets the tint, on its own copy of the material so the other shoes keep theirs.
    void Tint(Color color)
    {
        var renderer = meshRenderers[itemMeshIndex].shoe.GetComponent<MeshRenderer>();
        if (renderer == null) return;
        if (!renderer.HasOwnMaterial) BorrowSpare(renderer);
        var own = renderer.Material;
        renderer.Material = own;
        own.SetColor(Material.BaseColor, color);
    }

    // A recycled shoe's copy, kept by the model it tinted last, serves the model it shows now.
    void BorrowSpare(MeshRenderer renderer)
    {
        for (int i = 0; i < meshRenderers.Length; i++)
            if (meshRenderers[i].shoe.GetComponent<MeshRenderer>() is { } other && other != renderer && other.TakeSpare() is { } copy)
            {
                renderer.PutSpare(copy);
                return;
            }
    }

    internal TrailRenderer? Trail => GetComponent<TrailRenderer>();
}
