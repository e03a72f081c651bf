using Solemate.Platform;

namespace Solemate.Hud;

/// <summary>A tap relay: a tap on the object (it needs a collider) raises <see cref="onPointerDown"/>.</summary>
public sealed class PointerDownEventHandler : Component
{
    public EventList onPointerDown = new();

    protected internal override void OnTap() => onPointerDown.Invoke();
}
