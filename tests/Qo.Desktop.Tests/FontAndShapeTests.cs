/*
 * Calls static helpers of the desktop layer directly, without opening a window: font choice, glyph
 * size, rounded outlines, fill direction, key light, mesh checks and key mapping. Each test passes
 * in plain values and compares the result, so the tests share no state and can run in any order.
 * In the inline rows a null expectation means that nothing should be found.
 */
using System.Numerics;
using Qo.Engine.Input;
using Qo.Engine.Rendering;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Qo.Desktop.Tests;

public sealed class FontAndShapeTests
{
    [Theory]
    // A collection (.ttc) loads as raylib's default font, so the next single-font file wins.
    [InlineData("/f/NotoSansCJK-Regular.ttc|/f/NanumGothic.ttf", "/f/NanumGothic.ttf", "/f/NanumGothicBold.ttf")]
    [InlineData("/f/missing.ttf|/f/UnDotum.otf", "/f/UnDotum.otf", null)]
    [InlineData("/f/Pretendard-Regular.otf", "/f/Pretendard-Regular.otf", "/f/Pretendard-Bold.otf")]
    [InlineData("/f/NanumGothicBold.ttf", "/f/NanumGothicBold.ttf", null)]
    [InlineData("/f/NotoSansCJK-Regular.ttc", null, null)]
    public void Font_choice_skips_collections_and_missing_files_and_finds_the_bold_face(string candidates, string? regular, string? bold)
    {
        // This set plays the file system, since its Contains is the existence check given to
        // Choose. NanumGothicBoldBold.ttf is a trap: adding "Bold" to an already bold name would
        // find it, while the fourth row expects no bold face.
        var existing = new HashSet<string> { "/f/NotoSansCJK-Regular.ttc", "/f/NanumGothic.ttf", "/f/NanumGothicBold.ttf", "/f/UnDotum.otf", "/f/Pretendard-Regular.otf", "/f/Pretendard-Bold.otf", "/f/NanumGothicBoldBold.ttf" };

        var files = FontLocator.Choose(candidates.Split('|'), existing.Contains);

        Assert.Equal(regular, files?.Regular);
        Assert.Equal(bold, files?.Bold);
    }

    /// <summary>
    /// Sizes round to the nearest whole pixel and never drop below 4, so 1 gives 4. NaN and
    /// infinity must also end at 4.
    /// </summary>
    [Theory]
    [InlineData(12.4f, 12)]
    [InlineData(12.6f, 13)]
    [InlineData(1f, 4)]
    [InlineData(float.NaN, 4)]
    [InlineData(float.PositiveInfinity, 4)]
    public void Text_is_drawn_and_measured_at_whole_pixel_sizes(float fontSize, int pixels) =>
        Assert.Equal(pixels, FontAtlas.PixelSize(fontSize));

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    [InlineData(500f)]
    public void Rounded_outlines_pair_up_point_by_point_and_stay_inside_the_rectangle(float radius)
    {
        var rect = new RectF(10, 20, 100, 40);
        var outer = new List<Vector2>();
        // Six segments give each corner seven points, so four corners make 28. The count must hold
        // at radius 0 too, or outlines could not be matched index by index.
        Shapes.RoundedRect(rect, radius, 6, outer);

        Assert.Equal(4 * 7, outer.Count);
        Assert.All(outer, p => Assert.True(p.X >= 10 - 1e-3 && p.X <= 110 + 1e-3 && p.Y >= 20 - 1e-3 && p.Y <= 60 + 1e-3, $"{p} outside"));
        // Half the shorter side at most: a huge radius makes a pill, not a shape that crosses itself.
        Assert.Equal(20f, Shapes.ClampRadius(rect, 500));
    }

    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, 1f)]
    public void Radial_fill_angles_start_up_and_turn_clockwise_on_screen(float degrees, float x, float y)
    {
        var d = Shapes.RadialDirection(degrees);

        // Screen y grows downwards, so up is (0, -1). Four decimals absorb the rounding of sine
        // and cosine.
        Assert.Equal(x, d.X, 4);
        Assert.Equal(y, d.Y, 4);
    }

    [Fact]
    public void Key_light_comes_from_above_and_travels_away_from_the_camera()
    {
        var light = RaylibRenderer.KeyLight(new Vector3(0, 1.2f, -4), new Vector3(0, 0.8f, 0), Vector3.UnitY);

        Assert.True(light.Z > 0.3f && light.Y < -0.5f, $"{light}");
        Assert.Equal(1f, light.Length(), 4);
        // Eye and target coincide here, which leaves no view direction; the light must then fall
        // straight down.
        Assert.Equal(-Vector3.UnitY, RaylibRenderer.KeyLight(Vector3.One, Vector3.One, Vector3.UnitY));
    }

    [Theory]
    [InlineData(0, 0, "no vertices")]
    [InlineData(4, 0, "not a multiple of 3")]
    [InlineData(3, 4, "not whole triangles")]
    [InlineData(3, 3, null)]
    [InlineData(3, 6, null)]
    public void Meshes_that_cannot_be_drawn_are_named(int vertices, int indices, string? problem)
    {
        // Indices repeat 0, 1, 2, so they stay within three vertices. With no indices the vertices
        // themselves must form triangles, which four cannot.
        var mesh = new Mesh
        {
            Vertices = new Vector3[vertices],
            Indices = [.. Enumerable.Range(0, indices).Select(i => (ushort)(i % 3))],
        };

        var found = GpuMeshes.Problem(mesh);

        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found, StringComparison.Ordinal);
    }

    [Fact]
    public void Mesh_index_past_the_vertices_is_named()
    {
        var mesh = new Mesh { Vertices = new Vector3[3], Indices = [0, 1, 3] };

        Assert.Contains("index 3 is past its 3 vertices", GpuMeshes.Problem(mesh), StringComparison.Ordinal);
    }

    /// <summary>
    /// Left, right and keypad keys fold into one engine key; a key without a counterpart gives
    /// None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.RightShift, Key.Shift)]
    [InlineData(KeyboardKey.LeftControl, Key.Control)]
    [InlineData(KeyboardKey.V, Key.V)]
    [InlineData(KeyboardKey.Q, Key.None)]
    public void Window_keys_become_engine_keys(KeyboardKey raylib, Key key) => Assert.Equal(key, RaylibInput.Map(raylib));
}
