using Solemate.Platform;

namespace Solemate.Content;

/// <summary>Ease names in content files are the names of the tween facility's eases, one name each.</summary>
public static class TweenEaseNames
{
    public static bool IsValid(string? name) => Easing.TryParseName(name, out _);

    public static Ease Parse(string name) =>
        Easing.TryParseName(name, out var ease) ? ease : throw new ArgumentException($"'{name}' is not the name of an ease.", nameof(name));
}
