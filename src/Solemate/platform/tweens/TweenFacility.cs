namespace Solemate.Platform;

// Placeholder until the tween facility lands.
public sealed class TweenFacility
{
    internal TweenFacility(Scene scene) { _ = scene; }
    internal void Update(float dt, float realDt) { }
    internal void KillAll() { }
}
