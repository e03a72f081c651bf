using Solemate.Platform;

namespace Solemate.Board;

/// <summary>The slot tray of a stage.</summary>
public sealed class MatchManager : Component
{
}
