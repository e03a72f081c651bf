using Solemate.Shell;

namespace Solemate.Board;

/// <summary>Sounds and haptic pulses of the board, through the running scene's registry.</summary>
internal static class BoardFeedback
{
    public static void Sound(string id) => GameRegistry.RegistryInstance?.soundManager?.PlaySound(id);

    public static void Pulse() => GameRegistry.RegistryInstance?.playFeedBack();
}
