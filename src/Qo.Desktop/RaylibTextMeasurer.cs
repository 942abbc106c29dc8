using System.Numerics;
using Qo.Engine.Rendering;

namespace Qo.Desktop;

/// <summary>Measures text with the same atlases, sizes and spacing the renderer draws with.</summary>
internal sealed class RaylibTextMeasurer(FontAtlas atlas) : ITextMeasurer
{
    // raylib sizes a TrueType font by its ascent-to-descent height; lines need a little air between them.
    public const float LINE_SPACING = 1.2f;

    public Vector2 Measure(string text, float fontSize, bool bold = false) => atlas.Measure(text, fontSize, bold);

    public float LineHeight(float fontSize) => FontAtlas.PixelSize(fontSize) * LINE_SPACING;
}
