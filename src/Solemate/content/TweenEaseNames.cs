namespace Solemate.Content;

static class TweenEaseNames
{
    public static bool IsValid(string name) => !string.IsNullOrEmpty(name);
}
