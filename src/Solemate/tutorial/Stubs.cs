using Solemate.Platform;

namespace Solemate.Tutorial;

/// <summary>A message panel on the canvas, looked up by id through the registry.</summary>
public sealed class GenericDialogueItem : Component
{
    public string? dialogueId;
    public string? dialogueGroupId;
}

/// <summary>Runs the one-time tutorials.</summary>
public sealed class TutorialManager : Component
{
}
