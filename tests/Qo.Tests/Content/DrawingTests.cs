/*
 * Paints small canvases and checks single pixels of the resulting bytes for coverage, colour and
 * alpha. Most tests take one path: chained calls paint a Canvas, ToRgba gives four bytes per
 * pixel, and At reads one pixel back. The stacking test goes on through Bitmap, which layers
 * finished pieces and is read as three-byte RGB. The tests share nothing but a constant red, so
 * their order does not matter.
 */
using Qo.Content.Drawing;
using Qo.Content.Ppe;

namespace Qo.Tests.Content;

public sealed class DrawingTests
{
    private static readonly Rgba s_Red = new(1, 0, 0);

    private static (byte r, byte g, byte b, byte a) At(byte[] rgba, int width, int x, int y)
    {
        // Rows are packed without padding: on a 40-wide canvas pixel (20, 2) starts at (2 * 40 +
        // 20) * 4 = 400. An x past the row's end silently reads the next row.
        int i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Fact]
    public void A_filled_circle_is_solid_inside_clear_outside_and_soft_only_on_its_rim()
    {
        var px = new Canvas(40, 40).Fill(Shape.Circle(20, 20, 10), s_Red).ToRgba();
        Assert.Equal((255, 0, 0, 255), At(px, 40, 20, 20));
        Assert.Equal(0, At(px, 40, 2, 2).a);
        // Row 20 crosses the outline twice, near x 10 and x 30, so up to two soft pixels a
        // crossing pass, while none at all would mean a hard, unsmoothed edge.
        var rim = Enumerable.Range(0, 40).Select(x => At(px, 40, x, 20).a).Where(a => a is > 0 and < 255).ToList();
        Assert.InRange(rim.Count, 1, 4);
    }

    // Shape, pixel inside, pixel outside.
    public static TheoryData<string, Shape, (int x, int y), (int x, int y)> Outlines => new()
    {
        { "shrunk", Shape.Rect(5, 5, 30, 30).Grow(-5), (20, 20), (7, 7) },
        { "grown", Shape.Rect(15, 15, 10, 10).Grow(5), (11, 20), (2, 2) },
        { "ring", Shape.Ring(20, 20, 12, 4), (32, 20), (20, 20) },
        { "cut", Shape.Rect(0, 0, 40, 40).Minus(Shape.Circle(20, 20, 8)), (2, 2), (20, 20) },
        { "crossed", Shape.Rect(0, 0, 20, 40).Intersect(Shape.Rect(10, 0, 30, 40)), (15, 20), (5, 20) },
        // A star drawn in one stroke leaves its centre open by the even-odd rule.
        { "star", Shape.Polygon(20, 2, 31, 36, 2, 14, 38, 14, 9, 36), (20, 10), (20, 22) },
        { "turned", Shape.Rect(18, 0, 4, 40).Transformed(SkiaSharp.SKMatrix.CreateRotationDegrees(90, 20, 20)), (2, 20), (20, 2) },
        { "dot", Shape.Line(20, 20, 20, 20, 10), (20, 20), (20, 27) },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Outlines_cover_what_they_say(string what, Shape shape, (int x, int y) inside, (int x, int y) outside)
    {
        // The sample points keep clear of edges, as alpha must be exactly 255 or 0. For "shrunk",
        // the square from 5 to 35 becomes 10 to 30, so (7, 7) lies in the margin it lost.
        var px = new Canvas(40, 40).Fill(shape, s_Red).ToRgba();
        Assert.True(At(px, 40, inside.x, inside.y).a == 255, $"{what}: {inside} is not covered");
        Assert.True(At(px, 40, outside.x, outside.y).a == 0, $"{what}: {outside} is covered");
    }

    [Fact]
    public void A_gradient_runs_from_its_first_colour_to_its_second_and_opacity_fades_it()
    {
        var px = new Canvas(100, 4).Background(Paints.Linear(0, 0, new Rgba(0, 0, 0), 100, 0, new Rgba(1, 1, 1))).ToRgba();
        Assert.InRange(At(px, 100, 0, 2).r, 0, 4);
        // The centre of column 50 lies 0.505 of the way along, about 129 of 255; the range leaves
        // room for rounding.
        Assert.InRange(At(px, 100, 50, 2).r, 120, 136);
        Assert.InRange(At(px, 100, 99, 2).r, 251, 255);
        var faded = new Canvas(4, 4).Fill(Shape.Rect(0, 0, 4, 4), s_Red, 0.5f).ToRgba();
        // Red stays at 255 while 0.5 * 255 rounds to 128 in alpha: the bytes are straight, not
        // premultiplied.
        Assert.Equal((255, 0, 0, 128), At(faded, 4, 1, 1));
    }

    [Fact]
    public void A_shadow_fades_out_past_the_shape_and_is_darkest_under_it()
    {
        var px = new Canvas(60, 60).Shadow(Shape.Rect(20, 20, 20, 20), 8, new Rgba(0, 0, 0, 0.5f)).ToRgba();
        // The square ends at x 40, so the samples run from its middle to 16 pixels beyond its
        // edge.
        var alphas = new[] { 30, 40, 44, 48, 56 }.Select(x => At(px, 60, x, 30).a).ToArray();
        Assert.InRange(alphas[0], 120, 128);
        for (int i = 1; i < alphas.Length; i++) Assert.True(alphas[i] <= alphas[i - 1], $"shadow alpha rises outwards: {string.Join(", ", alphas)}");
        Assert.True(alphas[2] is > 0 and < 120, $"the edge is hard: {string.Join(", ", alphas)}");
        Assert.Equal(0, alphas[4]);
    }

    [Fact]
    public void Stacked_pieces_keep_their_opacity_clip_to_a_shape_and_sit_over_white()
    {
        var piece = Bitmap.Of(new Canvas(10, 10).Fill(Shape.Rect(0, 0, 10, 10), s_Red));
        var frame = new Bitmap(20, 10);
        frame.Draw(piece, 10, 0, 0.5f);
        frame.Draw(piece.Clip(Shape.Rect(0, 0, 5, 10)), 0, 0, 1);
        // RGB has no alpha, so the bare columns 5 to 9 come out white and the half-opaque red lets
        // about 127 of green through.
        var rgb = frame.ToRgb();
        (byte, byte, byte) Rgb(int x, int y) => (rgb[(y * 20 + x) * 3], rgb[(y * 20 + x) * 3 + 1], rgb[(y * 20 + x) * 3 + 2]);
        Assert.Equal(((byte)255, (byte)0, (byte)0), Rgb(2, 5));
        Assert.Equal(((byte)255, (byte)255, (byte)255), Rgb(7, 5));
        var half = Rgb(15, 5);
        Assert.Equal(255, half.Item1);
        Assert.InRange(half.Item2, 126, 129);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, -1)]
    [InlineData(5000, 10)]
    public void A_canvas_of_no_size_or_a_huge_one_is_refused(int width, int height)
    {
        // Assert.Throws wants this exact type; a derived exception would fail the test.
        Assert.Throws<ArgumentException>(() => new Canvas(width, height));
    }
}
