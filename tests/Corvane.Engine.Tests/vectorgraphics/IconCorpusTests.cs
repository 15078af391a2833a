/*
 * Runs each icon of the fixture through the tessellator, once filled and once stroked, and checks
 * the mesh in two ways. GeometryValidator looks for structural faults first; only a sound mesh
 * then has its area compared with one computed by clipping. Fills are compared with a union made
 * by the clipping library from the same flattened contours, strokes with the service's own clipped
 * outline on the same grid. Failures are gathered and asserted at the end, so one run names all
 * the bad icons.
 */
using Clipper2Lib;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.VectorGraphics;
using PlanePoint = System.Numerics.Vector2;

namespace Corvane.Engine.Tests.VectorGraphics;

/// <summary>Path data that no one here wrote: a few hundred icons of a public icon set (see the fixture's
/// header), with every command of the grammar, compact arcs and flags, holes and touching rings.</summary>
public class IconCorpusTests
{
    // Icons are 16 units across, so curves are flattened finer than a floor's.
    private static readonly TessellationOptions IconOptions = new()
    {
        StepDistance = 100f,
        MaxCordDeviation = 0.02f,
        MaxTanAngleDeviation = 0.1f,
        SamplingStepSize = 0.01f,
    };

    public IconCorpusTests() => _ = new World();

    [Fact]
    public void Every_icon_tessellates_to_valid_triangles_covering_the_clipped_area_of_its_outline()
    {
        var failures = new List<string>();
        int count = 0;
        foreach (string line in File.ReadLines(FixturePath("icon-paths.txt")))
        {
            if (line.StartsWith('#')) continue;
            // The first field only labels failures; the second is the path data.
            string[] parts = line.Split('\t');
            count++;
            VectorGeometry geometry = Assert.Single(ShapeDocuments.Tessellate(ShapeDocuments.Fill(parts[1]), IconOptions));
            string? fault = GeometryValidator.Check(geometry);
            if (fault is not null)
            {
                failures.Add($"{parts[0]}: {fault}");
                continue;
            }
            double expected = ReferenceArea(parts[1]), actual = GeometryValidator.Area(geometry);
            // One percent leaves room for the two sides rounding differently, so an area of 50 may
            // be off by 0.5; the small constant keeps the bound above zero for a tiny outline.
            if (Math.Abs(actual - expected) > 0.01 * expected + 1e-9)
                failures.Add($"{parts[0]}: triangles cover {actual}, the outline {expected}");
        }
        // Without this an empty or shortened fixture would pass, as no icon would have failed.
        Assert.True(count >= 300, $"only {count} icons read");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Every_icon_stroked_tessellates_to_valid_triangles_covering_its_outline()
    {
        var failures = new List<string>();
        foreach (string line in File.ReadLines(FixturePath("icon-paths.txt")))
        {
            if (line.StartsWith('#')) continue;
            string[] parts = line.Split('\t');
            VectorGeometry geometry = Assert.Single(ShapeDocuments.Tessellate(ShapeDocuments.Stroke(parts[1], "0.4"), IconOptions));
            string? fault = GeometryValidator.Check(geometry);
            if (fault is not null)
            {
                failures.Add($"{parts[0]}: {fault}");
                continue;
            }
            // The outline as clipping leaves it, on the same grid the service chose.
            List<FlatContour> contours = ContourFlattener.Flatten(PathDataReader.Read(parts[1], 1f), IconOptions);
            // The farthest a stroke can reach: the largest absolute coordinate plus half the 0.4
            // width times the miter limit. It must match the service's own extent, or the two
            // sides would round on different grids.
            double extent = contours.SelectMany(c => c.Points).Max(p => Math.Max(Math.Abs(p.X), Math.Abs(p.Y))) + 0.2 * OutlineClipper.MiterLimit;
            ClipGrid grid = ClipGrid.For(extent);
            // Grid coordinates are multiplied by Scale on both axes, so an area is divided by its
            // square: at a scale of 1000, 2,000,000 grid units are 2.
            double expected = Math.Abs(TreeArea(OutlineClipper.Stroke(contours, 0.4, grid, null))) / (grid.Scale * grid.Scale);
            double actual = GeometryValidator.Area(geometry);
            // Far tighter than for fills, because both sides start from the same clipped outline.
            if (Math.Abs(actual - expected) > 1e-6 * expected + 1e-9)
                failures.Add($"{parts[0]}: triangles cover {actual}, the outline {expected}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Sums signed areas over the whole tree. Holes are wound against their outer ring and so
    /// subtract: an outer ring of 100 with a hole of 36 gives 64. The recursion also reaches
    /// islands inside holes.
    /// </summary>
    private static double TreeArea(PolyPathBase tree)
    {
        double area = 0;
        foreach (PolyPathBase child in tree)
        {
            var node = (PolyPath64)child;
            if (node.Polygon is not null) area += Clipper.Area(node.Polygon);
            area += TreeArea(node);
        }
        return area;
    }

    /// <summary>The same flattened outline, unioned non-zero by the clipping library alone.</summary>
    private static double ReferenceArea(string pathData)
    {
        var paths = new PathsD();
        foreach (FlatContour contour in ContourFlattener.Flatten(PathDataReader.Read(pathData, 1f), IconOptions))
        {
            var path = new PathD(contour.Points.Count);
            foreach (PlanePoint p in contour.Points) path.Add(new PointD(p.X, p.Y));
            paths.Add(path);
        }
        // The sign depends on the winding, so only the magnitude is kept.
        return Math.Abs(Clipper.Area(Clipper.Union(paths, new PathsD(), FillRule.NonZero, 6)));
    }

    internal static string FixturePath(string name)
    {
        // Climbs from the folder of the test binaries until the fixture is found, so the depth of
        // the build output does not matter.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = System.IO.Path.Combine(folder.FullName, "tests", "Corvane.Engine.Tests", "fixtures", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"fixture {name} not found above {AppContext.BaseDirectory}");
    }
}
