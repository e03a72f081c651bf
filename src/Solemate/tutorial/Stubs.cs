using Solemate.Platform;

namespace Solemate.Tutorial;

/// <summary>Runs the one-time tutorials.</summary>
public sealed class TutorialManager : Component
{
}
