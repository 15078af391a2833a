using System.Globalization;
using System.Text;
using Clipper2Lib;
using Corvane.Engine.Maths;
using Corvane.Engine.VectorGraphics;

namespace Corvane.Engine.Tests.VectorGraphics;

/// <summary>A plan of many walls is filled tile by tile; the mesh must be the one a single union gives: the same
/// area, the same outline (no seam where tiles meet), and sound by every rule of the validator.</summary>
public class TiledFillTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(17.0)] // the walls cross the cuts slanted, so the cut points are rounded
    public void A_plan_filled_in_tiles_covers_the_single_unions_area_with_its_outline(double degrees)
    {
        var pieces = WallGrid(columns: 40, rows: 25, degrees);
        Assert.True(pieces.Sum(p => p.Count) >= TiledFill.LeastPoints, "the plan is large enough to be tiled");
        VectorGeometry geometry = ShapeDocuments.Single(ShapeDocuments.Fill(PathData(pieces)));

        PathsD union = Clipper.Union(pieces, new PathsD(), FillRule.NonZero, 5);
        double area = Math.Abs(Clipper.Area(union));
        double outline = union.Sum(ring => ring.Select((p, i) => Distance(p, ring[(i + 1) % ring.Count])).Sum());
        double edges = GeometryValidator.BoundaryEdges(geometry)
            .Sum(e => Distance(geometry.Vertices[e.Item1], geometry.Vertices[e.Item2]));
        Assert.Equal(area, GeometryValidator.Area(geometry), area * 1e-5);
        Assert.Equal(outline, edges, outline * 1e-5);
    }

    /// <summary>One closed wall piece per grid edge, each reaching past its ends so that pieces overlap at the
    /// junctions, the whole turned about its corner.</summary>
    private static PathsD WallGrid(int columns, int rows, double degrees)
    {
        const double cell = 20, half = 1;
        double turn = degrees * Math.PI / 180, cos = Math.Cos(turn), sin = Math.Sin(turn);
        var pieces = new PathsD();
        void Piece(double x0, double y0, double x1, double y1) => pieces.Add(new PathD(
            new[] { (x0, y0), (x1, y0), (x1, y1), (x0, y1) }.Select(p => new PointD(Math.Round(100 + p.Item1 * cos - p.Item2 * sin, 3), Math.Round(100 + p.Item1 * sin + p.Item2 * cos, 3)))));
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c < columns; c++) Piece(c * cell - half, r * cell - half, (c + 1) * cell + half, r * cell + half);
        for (int c = 0; c <= columns; c++)
            for (int r = 0; r < rows; r++) Piece(c * cell - half, r * cell - half, c * cell + half, (r + 1) * cell + half);
        return pieces;
    }

    private static string PathData(PathsD pieces)
    {
        var text = new StringBuilder();
        foreach (PathD piece in pieces)
        {
            text.Append('M');
            foreach (PointD p in piece) text.Append(CultureInfo.InvariantCulture, $" {p.x:F3} {p.y:F3} L");
            text.Length -= 2;
            text.Append(" Z ");
        }
        return text.ToString();
    }

    private static double Distance(PointD a, PointD b) => Math.Sqrt((a.x - b.x) * (a.x - b.x) + (a.y - b.y) * (a.y - b.y));

    private static double Distance(Vector2 a, Vector2 b) => Math.Sqrt((double)(a.X - b.X) * (a.X - b.X) + (double)(a.Y - b.Y) * (a.Y - b.Y));
}
