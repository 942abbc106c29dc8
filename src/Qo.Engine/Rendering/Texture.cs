using System.Buffers.Binary;

namespace Qo.Engine.Rendering;

/// <summary>An image held on the CPU as PNG bytes or raw RGBA pixels; the renderer uploads it the first time it is drawn.</summary>
/// <remarks>Bump <see cref="Version"/> after changing <see cref="Pixels"/> so the renderer uploads again.</remarks>
public sealed class Texture
{
    /// <summary>Creates a texture from encoded PNG bytes; width and height are read from the header.</summary>
    public Texture(string name, byte[] png)
    {
        Name = name;
        Png = png;
        if (png.Length >= 24 && png[0] == 0x89 && png[1] == (byte)'P')
        {
            Width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4));
            Height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4));
        }
        else
        {
            throw new ArgumentException($"texture '{name}' is not a PNG image", nameof(png));
        }
    }

    /// <summary>Creates a texture from raw RGBA pixels, rows top to bottom.</summary>
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"texture '{name}' needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    /// <summary>Name for logs and bundles.</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>Encoded PNG bytes, when the texture came from a file.</summary>
    public byte[]? Png { get; }
    /// <summary>Raw RGBA pixels, when the texture was made in code.</summary>
    public byte[]? Pixels { get; }
    /// <summary>Changes whenever the pixels change.</summary>
    public int Version { get; private set; }
    /// <summary>Whether the texture repeats outside 0-1 coordinates.</summary>
    public bool Repeat { get; set; }
    /// <summary>Whether the renderer filters the texture bilinearly.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Marks the pixels as changed.</summary>
    public void MarkChanged() => Version++;
}

/// <summary>An off-screen colour target that cameras can draw into and UI can show.</summary>
public sealed class RenderTarget
{
    /// <summary>Creates a target of the given size.</summary>
    public RenderTarget(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; set; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; set; }
}
