using Solemate.Platform;

namespace Solemate.Hud;

/// <summary>Marks where the scene places a coin pickup effect; it has no behaviour of its own.</summary>
public sealed class PickupCurrecyEffectController : Component
{
}
