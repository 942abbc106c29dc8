/*
 * Checks that a label's preferred width follows the measurer at the size really drawn, and that it
 * is worked out again when the font changes. PixelMeasurer replaces the app's measurer before a
 * label is made, records the sizes it is asked for, and lets a test switch its glyph widths and
 * its Generation separately.
 */
using System.Numerics;
using Qo.Engine.Rendering;
using Qo.Engine.Ui;

namespace Qo.Engine.Tests.Ui;

public class TextMeasureScaleTests
{
    // Like a real font: every glyph is rounded up to whole pixels at the size it is drawn at, and the
    // glyphs it has not loaded yet are narrower stand-ins until the next rebuild.
    private sealed class PixelMeasurer : ITextMeasurer
    {
        public bool Loaded { get; set; } = true;
        public int Generation { get; set; }
        public List<float> Sizes { get; } = [];

        public Vector2 Measure(string text, float fontSize, bool bold = false)
        {
            Sizes.Add(fontSize);
            // Rounding up makes width not proportional to size: 13.5 * 0.55 = 7.425 becomes 8
            // pixels, while 30 * 0.55 = 16.5 becomes 17.
            float glyph = MathF.Ceiling(fontSize * (Loaded ? 0.55f : 0.3f));
            return new Vector2(text.Length * glyph, fontSize * 1.2f);
        }

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    [Fact]
    public void ScaledLabelIsMeasuredAtItsDrawnPixelSize()
    {
        using var ui = new UiFixture();
        var measurer = new PixelMeasurer();
        ui.App.TextMeasurer = measurer;
        var label = ui.Add<Text>("label", 0, 0, 1000, 100);
        label.fontSize = 30;
        label.text = "abcdefghij";
        label.transform.localScale = new Vector3(0.45f, 0.45f, 1);

        float width = label.preferredWidth;

        Assert.Contains(13.5f, measurer.Sizes);
        // The label is drawn at 30 * 0.45 = 13.5, where ten glyphs take 80 pixels. Divided by the
        // scale that is about 177.8 in the label's own units, while measuring at 30 would give 170
        // and leave it too narrow.
        Assert.Equal(10 * MathF.Ceiling(13.5f * 0.55f) / 0.45f, width, 3);
    }

    [Fact]
    public void LabelIsLaidOutAgainWhenTheFontsGainGlyphs()
    {
        using var ui = new UiFixture();
        var measurer = new PixelMeasurer { Loaded = false };
        ui.App.TextMeasurer = measurer;
        var label = ui.Add<Text>("label", 0, 0, 1000, 100);
        label.fontSize = 20;
        label.text = "훈련 시작";
        float early = label.preferredWidth;

        measurer.Loaded = true;
        // The width is kept while Generation stands still, even though the measurer would now
        // answer differently. Raising Generation is what makes the label measure again.
        Assert.Equal(early, label.preferredWidth);
        measurer.Generation++;

        Assert.True(label.preferredWidth > early);
    }
}
