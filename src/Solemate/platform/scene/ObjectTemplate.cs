namespace Solemate.Platform;

/// <summary>
/// A designer-made object that is cloned at run time. Cloning runs the builder on a fresh, detached root, so every
/// copy is new and its components first wake when the copy enters the scene.
/// </summary>
public sealed class ObjectTemplate(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;

    internal SceneObject BuildDetached(Scene scene)
    {
        var root = scene.CreateDetached(Name);
        build(root);
        return root;
    }
}
