using System.Globalization;
using System.Text;
using Corvane.Engine.Json;
using Corvane.View.Model;

namespace Corvane.Bench;

/// <summary>The floor plan of a realistic venue, 4,000 x 3,000 plan units (40 x 30 m in the demo venue's scale): an outline of
/// 300 path points with curves and walls of 3,036 segments (759 overlapping wall pieces around a grid of 24 x 15
/// rooms of 1.5 m). Benchmarks that measure what a user's venue costs draw these, not the demo's light floors.</summary>
internal static class RealisticFloor
{
    public const float Width = 4000f, Height = 3000f;
    public const int OutlineVertices = 300, Columns = 24, Rows = 15;

    /// <summary>The outline (slab and white outline) of a realistic floor.</summary>
    public static readonly string Outline = OutlinePath(OutlineVertices);

    /// <summary>The walls of a realistic floor: 3,036 segments.</summary>
    public static readonly string Walls = WallsPath(Columns, Rows, out _);

    /// <summary>The demo venue (its position, colours and scale) with <paramref name="storeys"/> realistic storeys
    /// of 3 m, each standing on the ones below, and no route. Another <paramref name="variant"/> is a venue as
    /// costly whose every point lies elsewhere: its outline turned a little, its walls moved a little.</summary>
    public static CVBuilding Venue(int storeys, int variant = 0)
    {
        string outline = variant == 0 ? Outline : OutlinePath(OutlineVertices, variant);
        string walls = variant == 0 ? Walls : WallsPath(Columns, Rows, out _, variant);
        CVBuilding venue = Stack(storeys, _ => (outline, walls, 3));
        venue.Mwidth = Width;
        venue.Mheight = Height;
        return venue;
    }

    /// <summary>The demo venue with <paramref name="storeys"/> storeys: the demo's own (light) floors in turn, from
    /// its <paramref name="variant"/>-th floor.</summary>
    public static CVBuilding DemoVenue(int storeys, int variant = 0)
    {
        CVBuilding demo = ReadDemo();
        return Stack(storeys, i =>
        {
            CVFloor source = demo.Floors![(i + variant) % demo.Floors.Count];
            return (source.SvgBackground!, source.SvgForeground!, source.Height);
        });
    }

    private static CVBuilding Stack(int storeys, Func<int, (string Background, string Foreground, int Height)> floor)
    {
        CVBuilding venue = ReadDemo();
        venue.Floors = [];
        float z = 0f;
        for (int i = 0; i < storeys; i++)
        {
            var (background, foreground, height) = floor(i);
            venue.Floors.Add(new CVFloor
            {
                Id = 1000 + i, Number2 = i + 1, Height = height, Z = z, SvgBackground = background, SvgForeground = foreground,
            });
            z += height * venue.Mscale;
        }
        return venue;
    }

    private static CVBuilding ReadDemo() =>
        JsonText.TryRead(Corvane.View.Demo.DemoVenue.VenueJson, NullHandling.Ignore, out CVBuilding? venue, out string error)
            ? venue! : throw new InvalidOperationException(error);

    /// <summary>A closed floor outline of <paramref name="vertices"/> path points around an uneven ellipse,
    /// every sixth piece a curve bowing outwards by a fifth of its length; its points a hundredth of a turn of the
    /// ellipse further on for each <paramref name="variant"/>.</summary>
    public static string OutlinePath(int vertices, int variant = 0)
    {
        var text = new StringBuilder();
        (double X, double Y) Point(int i)
        {
            double angle = 2 * Math.PI * (i + 0.01 * variant * vertices) / vertices, radius = 1 + 0.04 * Math.Sin(7 * angle);
            return (2000 + 1900 * radius * Math.Cos(angle), 1300 + 1200 * radius * Math.Sin(angle));
        }
        var first = Point(0);
        text.Append(F("M {0:F1} {1:F1}", first.X, first.Y));
        for (int i = 1; i <= vertices; i++)
        {
            var p = Point(i % vertices);
            if (i % 6 == 0)
            {
                var q = Point(i - 1);
                // The outline runs counter-clockwise, so outwards is to the right of the piece.
                double dx = p.X - q.X, dy = p.Y - q.Y, nx = dy * 0.2, ny = -dx * 0.2;
                text.Append(F(" C {0:F1} {1:F1} {2:F1} {3:F1} {4:F1} {5:F1}",
                    q.X + dx / 3 + nx, q.Y + dy / 3 + ny, q.X + 2 * dx / 3 + nx, q.Y + 2 * dy / 3 + ny, p.X, p.Y));
            }
            else
            {
                text.Append(F(" L {0:F1} {1:F1}", p.X, p.Y));
            }
        }
        return text.Append(" Z").ToString();
    }

    /// <summary>One closed wall piece per grid edge, each reaching half a thickness past its ends so that
    /// pieces overlap at the junctions; the grid moved 7 units along both axes for each <paramref name="variant"/>.</summary>
    public static string WallsPath(int columns, int rows, out int segments, int variant = 0)
    {
        const float cell = 150f, thickness = 10f;
        float origin = 200 + 7 * variant;
        var text = new StringBuilder();
        float h = thickness / 2;
        int count = 0;
        void Piece(float x0, float y0, float x1, float y1)
        {
            text.Append(F("M {0} {1} L {2} {1} L {2} {3} L {0} {3} Z ", x0, y0, x1, y1));
            count += 4;
        }
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c < columns; c++)
                Piece(origin + c * cell - h, origin + r * cell - h, origin + (c + 1) * cell + h, origin + r * cell + h);
        for (int c = 0; c <= columns; c++)
            for (int r = 0; r < rows; r++)
                Piece(origin + c * cell - h, origin + r * cell - h, origin + c * cell + h, origin + (r + 1) * cell + h);
        segments = count;
        return text.ToString();
    }

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
