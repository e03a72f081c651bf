using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Solemate.Desktop.Rendering;

/// <summary>The window's icon: a shoe of the game on a round badge in the HUD's blue.</summary>
public static class WindowIcon
{
    public const int Size = 64;
    const string Shoe = "shoe-icon-1";

    /// <summary>Paints the icon from the sprite library's shoe picture; the caller unloads the image.</summary>
    public static Image Build(SpriteLibrary sprites)
    {
        var icon = Raylib.GenImageColor(Size, Size, new RColor(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref icon, Size / 2, Size / 2, Size / 2 - 1, new RColor(91, 158, 250, 255));
        Raylib.ImageDrawCircle(ref icon, Size / 2, Size / 2, Size / 2 - 5, new RColor(255, 244, 232, 255));
        if (sprites.TryGet(Shoe, out var texture))
        {
            var shoe = Raylib.LoadImageFromTexture(texture);
            Raylib.ImageFormat(ref shoe, PixelFormat.UncompressedR8G8B8A8);
            int inner = Size - 12;
            Raylib.ImageDraw(ref icon, shoe, new Rectangle(0, 0, shoe.Width, shoe.Height), new Rectangle(6, 6, inner, inner), new RColor(255, 255, 255, 255));
            Raylib.UnloadImage(shoe);
        }
        return icon;
    }

    /// <summary>Sets the icon on the open window.</summary>
    public static void Apply(SpriteLibrary sprites)
    {
        var icon = Build(sprites);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}
