using Solemate.Platform;

namespace Solemate.Content;

/// <summary>Ease names in content files are the names of the tween facility's eases.</summary>
public static class TweenEaseNames
{
    public static bool IsValid(string name) => Enum.TryParse<Ease>(name, ignoreCase: false, out _) && !int.TryParse(name, out _);

    public static Ease Parse(string name) => Enum.Parse<Ease>(name, ignoreCase: false);
}
