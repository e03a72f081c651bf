using Solemate.Platform;

namespace Solemate.Desktop.Rendering;

/// <summary>Says once per name that a mesh or sprite is unknown; nothing is drawn for it.</summary>
public sealed class MissingAssets(IDebugLog log)
{
    readonly HashSet<string> meshes = new(StringComparer.Ordinal);
    readonly HashSet<string> sprites = new(StringComparer.Ordinal);

    public void Mesh(string id)
    {
        if (meshes.Add(id)) log.Error($"no mesh '{id}' to draw; the object is left out");
    }

    public void Sprite(string name)
    {
        if (sprites.Add(name)) log.Error($"no sprite '{name}' to draw; the image is left out");
    }
}
