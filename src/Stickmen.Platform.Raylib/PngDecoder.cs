using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stickmen.Platform.Raylib;

/// <summary>PNG bytes to a sprite through raylib's image loader (needs no window).</summary>
public static unsafe class PngDecoder
{
    /// <summary>Images larger than this on a side are refused rather than decoded.</summary>
    public const int MaxSide = 1024;

    public static Sprite? Decode(string name, byte[] png)
    {
        Raylib_cs.Image image;
        fixed (byte* data = png)
        {
            fixed (byte* ext = ".png\0"u8) image = RL.LoadImageFromMemory((sbyte*)ext, data, png.Length);
        }
        if (image.Data == null) return null;
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || image.Width > MaxSide || image.Height > MaxSide) return null;
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Sprite(name, image.Width, image.Height, pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
