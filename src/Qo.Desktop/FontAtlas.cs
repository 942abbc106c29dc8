using System.Numerics;
using System.Runtime.InteropServices;
using Qo.Engine;
using Raylib_cs;

namespace Qo.Desktop;

/// <summary>Glyph atlases of the Hangul TrueType font, one per pixel size and weight, holding ASCII and the characters in use.</summary>
/// <remarks>
/// Text is drawn at whole pixel sizes from an atlas of exactly that size, so glyphs land 1:1 on the screen.
/// Characters seen for the first time join the shared set; an atlas missing some is rebuilt at once, but at most
/// once per <see cref="REBUILD_INTERVAL"/> of frame time, so a stream of new characters (typing, server data)
/// costs a few rebuilds rather than one per character. Until then they draw as raylib's fallback glyph, and
/// measurement sees the same atlas, so layout always matches drawing. The decision uses the frame's time
/// (<see cref="BeginFrame"/>), never the live clock, so a measure and a draw in one frame agree.
/// Main thread only; needs the window's GL context.
/// </remarks>
internal sealed unsafe class FontAtlas : IDisposable
{
    public const double REBUILD_INTERVAL = 0.25;
    // Larger text is scaled up from this atlas: a 200 px heading would otherwise cost a huge texture.
    public const int MAX_ATLAS_SIZE = 160;
    private const int MIN_PIXEL_SIZE = 4;

    private sealed class Face
    {
        public Font Font;
        public readonly HashSet<int> Glyphs = [];
        public double BuiltAt = double.NegativeInfinity;
    }

    private readonly NativeFontFile? m_Regular;
    private readonly NativeFontFile? m_Bold;
    private readonly Dictionary<(bool bold, int size), Face> m_Faces = [];
    private readonly HashSet<int> m_Known = [];
    private int[] m_KnownSorted = [];
    private bool m_KnownDirty = true;
    private double m_FrameTime;
    private bool m_UseDefault;

    public FontAtlas(FontFiles? files)
    {
        for (int c = 32; c < 127; c++) m_Known.Add(c);
        AddCharacters("—–…·•‘’“”°±×÷→←↑↓");
        if (files is null)
        {
            Log.Warning("no Hangul TrueType font found through fontconfig (install fonts-nanum): text uses raylib's default font and Korean will not show");
            m_UseDefault = true;
            return;
        }
        m_Regular = NativeFontFile.Read(files.Regular);
        m_Bold = files.Bold is null ? null : NativeFontFile.Read(files.Bold);
        if (m_Regular is null)
        {
            Log.Warning($"cannot read the font file '{files.Regular}': text uses raylib's default font");
            m_UseDefault = true;
        }
        else
        {
            Log.Info($"font: {files.Regular}{(m_Bold is null ? "" : $", bold {files.Bold}")}");
        }
    }

    /// <summary>Whether text falls back to raylib's built-in font (no usable TrueType file).</summary>
    public bool UsesDefaultFont => m_UseDefault;

    /// <summary>Sets the time that decides rebuilds for this frame.</summary>
    public void BeginFrame(double frameSeconds) => m_FrameTime = frameSeconds;

    /// <summary>Adds characters to the set every atlas carries (texts gathered at start).</summary>
    public void AddCharacters(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && m_Known.Add(rune.Value)) m_KnownDirty = true;
    }

    /// <summary>The pixel size text of this font size is drawn and measured at.</summary>
    public static int PixelSize(float fontSize) =>
        float.IsFinite(fontSize) ? Math.Max(MIN_PIXEL_SIZE, (int)MathF.Round(fontSize)) : MIN_PIXEL_SIZE;

    /// <summary>Width and height of one line of text as <see cref="Draw"/> draws it.</summary>
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0)) return Vector2.Zero;
        int px = PixelSize(fontSize);
        var font = FontFor(text, px, bold, out float spacing);
        return Raylib.MeasureTextEx(font, text, px, spacing);
    }

    /// <summary>Draws one line of text with its top-left corner at a screen point.</summary>
    public void Draw(string text, Vector2 position, float fontSize, Raylib_cs.Color color, bool bold)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0)) return;
        int px = PixelSize(fontSize);
        var font = FontFor(text, px, bold, out float spacing);
        // Whole pixels keep the 1:1 glyphs sharp.
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        Raylib.DrawTextEx(font, text, at, px, spacing, color);
    }

    private Font FontFor(string text, int px, bool bold, out float spacing)
    {
        if (m_UseDefault)
        {
            // raylib's own text functions space its 10 px bitmap font by a tenth of the size.
            spacing = MathF.Max(1, px / 10f);
            return Raylib.GetFontDefault();
        }
        spacing = 0;
        AddCharacters(text);
        var file = bold && m_Bold is not null ? m_Bold : m_Regular!;
        var key = (bold && m_Bold is not null, Math.Min(px, MAX_ATLAS_SIZE));
        if (!m_Faces.TryGetValue(key, out var face))
        {
            face = new Face();
            m_Faces[key] = face;
        }
        if (face.Glyphs.Count < m_Known.Count && m_FrameTime - face.BuiltAt >= REBUILD_INTERVAL && NeedsRebuild(face, text))
            Build(face, file, key.Item2);
        if (m_UseDefault)
        {
            spacing = MathF.Max(1, px / 10f);
            return Raylib.GetFontDefault();
        }
        return face.Font;
    }

    // Rebuilds only for characters this text needs; other known characters ride along with the next build.
    private static bool NeedsRebuild(Face face, string text)
    {
        if (face.BuiltAt == double.NegativeInfinity) return true;
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 32 && !face.Glyphs.Contains(rune.Value)) return true;
        return false;
    }

    private void Build(Face face, NativeFontFile file, int size)
    {
        if (m_KnownDirty)
        {
            m_KnownSorted = [.. m_Known.Order()];
            m_KnownDirty = false;
        }
        Font loaded;
        fixed (int* codepoints = m_KnownSorted)
        fixed (byte* type = ".ttf\0"u8)
            loaded = Raylib.LoadFontFromMemory((sbyte*)type, file.Data, file.Length, size, codepoints, m_KnownSorted.Length);
        if (IsDefaultFont(loaded))
        {
            // raylib answers a file it cannot read with its built-in font instead of an error.
            Log.Warning($"raylib could not load '{file.Path}' at {size} px: text uses raylib's default font and Korean will not show");
            UnloadFaces();
            m_UseDefault = true;
            return;
        }
        if (face.BuiltAt != double.NegativeInfinity) Raylib.UnloadFont(face.Font);
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        face.Font = loaded;
        face.Glyphs.Clear();
        face.Glyphs.UnionWith(m_KnownSorted);
        face.BuiltAt = m_FrameTime;
    }

    private static bool IsDefaultFont(Font font)
    {
        var fallback = Raylib.GetFontDefault();
        return font.Texture.Id == 0 || font.Texture.Id == fallback.Texture.Id || font.Glyphs == fallback.Glyphs;
    }

    private void UnloadFaces()
    {
        foreach (var face in m_Faces.Values)
            if (face.BuiltAt != double.NegativeInfinity) Raylib.UnloadFont(face.Font);
        m_Faces.Clear();
    }

    public void Dispose()
    {
        UnloadFaces();
        m_Regular?.Dispose();
        m_Bold?.Dispose();
    }

    /// <summary>A font file copied once into native memory, since every atlas build reads it again.</summary>
    private sealed class NativeFontFile : IDisposable
    {
        private NativeFontFile(string path, byte* data, int length)
        {
            Path = path;
            Data = data;
            Length = length;
        }

        public string Path { get; }
        public byte* Data { get; private set; }
        public int Length { get; }

        public static NativeFontFile? Read(string path)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"cannot read '{path}': {e.Message}");
                return null;
            }
            if (bytes.Length == 0) return null;
            var data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.AsSpan().CopyTo(new Span<byte>(data, bytes.Length));
            return new NativeFontFile(path, data, bytes.Length);
        }

        public void Dispose()
        {
            if (Data is null) return;
            NativeMemory.Free(Data);
            Data = null;
        }
    }
}
