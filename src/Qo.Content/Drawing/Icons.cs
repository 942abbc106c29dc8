namespace Qo.Content.Drawing;

// Flat pictograms drawn in a square box (x, y, size): one per course and trainer. They are built from a few
// filled shapes so that they stay legible from 48 to 256 pixels.
public static class Icons
{
    public static readonly IReadOnlyList<string> Names =
        ["triage", "ppe", "neurological_assessment", "medication", "diagnostic_test", "gcs", "pupil_reaction", "motor_power"];

    public static void Draw(Canvas c, string name, float x, float y, float size, Rgba ink)
    {
        float u = size / 100f;
        float X(float v) => x + v * u;
        float Y(float v) => y + v * u;
        switch (name)
        {
            case "triage":
                // A casualty tag with its string hole and a cross.
                var tag = Shape.Polygon(X(22), Y(30), X(40), Y(12), X(78), Y(12), X(78), Y(88), X(22), Y(88))
                    .Minus(Shape.Circle(X(36), Y(30), 5 * u));
                c.Fill(tag, ink);
                c.Fill(Shape.Rect(X(42), Y(44), 28 * u, 10 * u, 2 * u).Union(Shape.Rect(X(51), Y(35), 10 * u, 28 * u, 2 * u)), Rgba.Hex("#E5484D"));
                c.Fill(Shape.Rect(X(30), Y(70), 40 * u, 6 * u, 3 * u), Rgba.Hex("#3DA35D"));
                break;
            case "ppe":
                // A protective shield with a face mask across it.
                c.Fill(Shape.Polygon(X(50), Y(8), X(84), Y(20), X(80), Y(58), X(50), Y(92), X(20), Y(58), X(16), Y(20)), ink);
                c.Fill(Shape.Rect(X(30), Y(38), 40 * u, 24 * u, 8 * u), Rgba.Hex("#7CC4E8"));
                c.Fill(Shape.Line(X(33), Y(45), X(67), Y(45), 2.5f * u).Union(Shape.Line(X(33), Y(53), X(67), Y(53), 2.5f * u)), Rgba.Hex("#3C8DBC"));
                break;
            case "neurological_assessment":
            case "gcs":
                // A head in profile with a brain and a pulse through it.
                c.Fill(Shape.Circle(X(48), Y(44), 32 * u).Union(Shape.Rect(X(30), Y(60), 28 * u, 32 * u, 6 * u))
                    .Union(Shape.Polygon(X(76), Y(42), X(88), Y(60), X(76), Y(64))).Union(Shape.Rect(X(56), Y(62), 20 * u, 16 * u, 6 * u)), ink);
                foreach (var (bx, by, br) in new[] { (38f, 36f, 11f), (52f, 30f, 12f), (62f, 42f, 10f), (46f, 48f, 11f) })
                    c.Fill(Shape.Circle(X(bx), Y(by), br * u), Rgba.Hex("#F2A7B8"));
                c.Fill(Shape.Line(X(28), Y(44), X(40), Y(44), 3 * u).Union(Shape.Line(X(40), Y(44), X(46), Y(32), 3 * u))
                    .Union(Shape.Line(X(46), Y(32), X(52), Y(54), 3 * u)).Union(Shape.Line(X(52), Y(54), X(57), Y(44), 3 * u))
                    .Union(Shape.Line(X(57), Y(44), X(70), Y(44), 3 * u)), Rgba.Hex("#B3264A"));
                break;
            case "pupil_reaction":
                // An eye with a pupil and a light beam.
                c.Fill(Shape.Ellipse(X(50), Y(52), 40 * u, 24 * u), ink);
                c.Fill(Shape.Circle(X(50), Y(52), 17 * u), Rgba.Hex("#5B8DEF"));
                c.Fill(Shape.Circle(X(50), Y(52), 8 * u), Rgba.Hex("#111827"));
                c.Fill(Shape.Circle(X(55), Y(47), 3 * u), Rgba.White);
                c.Fill(Shape.Polygon(X(72), Y(8), X(92), Y(14), X(62), Y(34)), Rgba.Hex("#FFD166"));
                break;
            case "motor_power":
                // A dumbbell, read as strength at any size, with a grade bar rising under it.
                var bell = Shape.Line(X(22), Y(42), X(78), Y(42), 8 * u)
                    .Union(Shape.Rect(X(12), Y(22), 12 * u, 40 * u, 4 * u)).Union(Shape.Rect(X(24), Y(28), 8 * u, 28 * u, 3 * u))
                    .Union(Shape.Rect(X(76), Y(22), 12 * u, 40 * u, 4 * u)).Union(Shape.Rect(X(68), Y(28), 8 * u, 28 * u, 3 * u));
                c.Fill(bell, ink);
                for (int i = 0; i < 5; i++)
                    c.Fill(Shape.Rect(X(22 + i * 12), Y(88 - 6 - i * 3), 9 * u, (6 + i * 3) * u, 2 * u), i < 4 ? Rgba.Hex("#FFD166") : ink);
                break;
            case "medication":
                // A drip bag with its line and a falling drop.
                c.Fill(Shape.Rect(X(30), Y(8), 40 * u, 46 * u, 8 * u), ink);
                c.Fill(Shape.Rect(X(36), Y(26), 28 * u, 22 * u, 4 * u), Rgba.Hex("#9ED8F0"));
                c.Fill(Shape.Rect(X(45), Y(54), 10 * u, 10 * u, 2 * u), ink);
                c.Fill(Shape.Line(X(50), Y(64), X(50), Y(80), 3 * u).Union(Shape.Line(X(50), Y(80), X(70), Y(92), 3 * u)), ink);
                c.Fill(Shape.Circle(X(50), Y(72), 4 * u).Union(Shape.Polygon(X(47), Y(70), X(50), Y(62), X(53), Y(70))), Rgba.Hex("#3C8DBC"));
                break;
            case "diagnostic_test":
                // A blood tube with a coloured cap and a drop beside it.
                c.Fill(Shape.Rect(X(36), Y(20), 24 * u, 70 * u, 12 * u), ink);
                c.Fill(Shape.Rect(X(40), Y(50), 16 * u, 36 * u, 8 * u), Rgba.Hex("#C81E3A"));
                c.Fill(Shape.Rect(X(32), Y(10), 32 * u, 14 * u, 4 * u), Rgba.Hex("#7B61FF"));
                c.Fill(Shape.Circle(X(76), Y(66), 9 * u).Union(Shape.Polygon(X(68), Y(62), X(76), Y(44), X(84), Y(62))), Rgba.Hex("#C81E3A"));
                break;
            default:
                throw new ArgumentException($"no icon named '{name}'", nameof(name));
        }
    }
}
