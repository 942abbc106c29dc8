using Qo.Content.Drawing;
using Qo.Engine.Rendering;

namespace Qo.Content;

/// <summary>Writes painted textures as PNG files (8-bit RGBA), the form bundles carry pictures in.</summary>
public static class PngWriter
{
    public static byte[] Encode(Texture texture)
    {
        var pixels = texture.Pixels ?? throw new ArgumentException($"texture '{texture.Name}' holds no raw pixels", nameof(texture));
        return PngEncoder.Encode(texture.Width, texture.Height, pixels);
    }
}
