using Solemate.Platform;

namespace Solemate.Board;

internal static class TemplateEases
{
    /// <summary>Eases are named in template data and checked when the template is built, not when it is cloned.</summary>
    public static Ease Parse(string text, string what)
    {
        if (!Easing.TryParseName(text, out var ease))
            throw new ArgumentException($"{what}: '{text}' is not the name of an ease.");
        return ease;
    }
}
