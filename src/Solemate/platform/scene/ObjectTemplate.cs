namespace Solemate.Platform;

/// <summary>
/// A designer-made object that is cloned at run time. Cloning runs the builder on a fresh, detached root, so every
/// copy is new and its components first wake when the copy enters the scene. With a <see cref="RootKind"/> the root
/// may instead be a recycled one of that kind (see <see cref="Scene.Recycle"/>), which the builder then sets back
/// as it would make it.
/// </summary>
public sealed class ObjectTemplate(string name, Action<SceneObject> build, object? rootKind = null)
{
    public string Name { get; } = name;

    /// <summary>The kind recycled roots of this template's copies are kept as; null when roots are always new.</summary>
    public object? RootKind { get; } = rootKind;

    internal SceneObject BuildDetached(Scene scene)
    {
        var root = (RootKind != null ? scene.TakeRecycled(RootKind) : null) ?? scene.CreateDetached(Name);
        build(root);
        return root;
    }
}
