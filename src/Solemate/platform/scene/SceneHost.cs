namespace Solemate.Platform;

/// <summary>
/// Keeps the loaded scene and swaps it when a reload is requested: the request takes effect after the frame in
/// which it was made; the old scene is torn down (its components save) before the new one is built and begun.
/// </summary>
public sealed class SceneHost(Func<int, Scene> buildScene)
{
    Scene? current;

    public Scene Current => current ?? throw new InvalidOperationException("No scene is loaded.");
    public int Loads { get; private set; }

    public Scene Load(int buildIndex)
    {
        current?.TearDown();
        current = buildScene(buildIndex);
        Loads++;
        current.Begin();
        return current;
    }

    public void Step(float dt)
    {
        var scene = Current;
        scene.Step(dt);
        if (scene.ReloadRequest is int index) Load(index);
    }

    public void SetFocus(bool hasFocus) => Current.SetFocus(hasFocus);

    public void Shutdown()
    {
        current?.TearDown();
        current = null;
    }
}
