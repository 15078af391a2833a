using System.Globalization;
using Corvane.Engine.Collision;
using Corvane.Engine.Controls;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Scene;

namespace Corvane.View.Demo;

/// <summary>The walking grid: links each tile to its eight neighbours (never across a rise of more than one level;
/// a stair tile only along its run), tints the tiles the capsule can reach within <see cref="maxDistance"/>, previews
/// the way from the capsule to the tile under the mouse with <see cref="pathLine"/>, and on a click on a tinted tile
/// sends the capsule along it. When the capsule arrives the range is worked out again from its new tile.
/// The grid must be complete: one tile on every cell x = 0 .. width - 1, z = 0 .. height - 1; otherwise the manager
/// logs what is wrong at start and stays idle.</summary>
public sealed class TileManager : Behaviour, MovementListener
{
    /// <summary>Entries of an <see cref="edgeMatrix"/> row.</summary>
    public const int NeighbourCount = 8;
    /// <summary>Entries of <see cref="colors"/>.</summary>
    public const int ColorCount = 6;
    /// <summary>How far above a tile's position the path runs.</summary>
    public const float PathLift = 0.1f;
    /// <summary>The level of a stair tile.</summary>
    public const int StairLevel = 1;

    // Row and column offsets of the neighbour entries, in entry order.
    private static readonly (int Row, int Column)[] NeighbourCells =
        [(-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1)];
    private const int Behind = 1, Ahead = 6, LeftSide = 3, RightSide = 4; // entries across z and across x

    // A rise between two path points of one level (0.3), told apart from none and from two.
    private const float OneLevelMinimum = 0.2f, OneLevelMaximum = 0.4f;

    public int width = 32;
    public int height = 32;
    public float maxDistance = 1f;
    /// <summary>The tiles' objects, indexed by <see cref="Tile.id"/>.</summary>
    public List<SceneObject> tileObjects = new();
    public CurveLineRenderer? pathLine;
    /// <summary>Entry 0: the first tile's colour at start; a tile leaving the range gets its <see cref="Tile.idx"/> entry.</summary>
    public Color32[]? colors;
    /// <summary>All tiles ordered by <see cref="TileComparer"/>; a tile's id is its index here.</summary>
    public List<Tile>? tileList;
    /// <summary>Per tile id, the ids of its eight neighbours, -1 where there is no link.</summary>
    public int[][]? edgeMatrix;
    /// <summary>The tiles reachable now (tinted).</summary>
    public List<SceneObject>? tilesInRange;
    public Movement? capsule;
    /// <summary>The last previewed way, from the tile under the mouse back to the capsule's tile.</summary>
    public List<Vector3>? path;
    /// <summary>Whether the mouse preview follows the pointer (false while the capsule walks).</summary>
    public bool handleCapsule = true;

    private bool gridReady;

    protected override void Start()
    {
        pathLine = GetComponent<CurveLineRenderer>();
        tileObjects = new List<SceneObject>();
        path = new List<Vector3>();
        string? problem = SizeProblem();
        if (problem is not null)
        {
            EngineLog.Error("Tile grid: " + problem);
            return;
        }
        var tiles = new List<Tile>(width * height);
        tiles.AddRange(SceneObject.World.FindComponents<Tile>(false));
        tiles.Sort(new TileComparer());
        problem = GridProblem(tiles);
        if (problem is not null)
        {
            EngineLog.Error("Tile grid: " + problem);
            return;
        }

        tileList = tiles;
        colors = new Color32[ColorCount];
        colors[0] = tiles[0].GetComponent<Renderer>()!.SharedMaterial?.Color ?? Color.White;
        edgeMatrix = new int[width * height][];
        for (int i = 0; i < tiles.Count; i++)
        {
            Tile tile = tiles[i];
            tile.id = i;
            tileObjects.Add(tile.SceneObject);
            Material own = tile.GetComponent<Renderer>()!.Material;
            own.Color = own.Color;
            edgeMatrix[i] = Links(tile);
        }
        CutStairs();
        gridReady = true;
        UpdateTilesInRange();
    }

    /// <summary>Restores the colours of the previous range, works the range out again from the capsule's tile and tints it.</summary>
    public void UpdateTilesInRange()
    {
        if (colors is null) return;
        if (tilesInRange is not null)
            foreach (SceneObject tileObject in tilesInRange)
                if (SceneObject.IsAlive(tileObject) && tileObject.GetComponent<Renderer>() is { } renderer)
                    renderer.Material.Color = colors[tileObject.GetComponent<Tile>()!.idx];
        tilesInRange = CalculateRange(CalculateTile());
        Color32 baseColor = colors[0];
        var tint = new Color32((byte)(baseColor.R / 2), (byte)(baseColor.G / 2), 0, 0);
        foreach (SceneObject tileObject in tilesInRange)
            if (tileObject.GetComponent<Renderer>() is { } renderer)
                renderer.Material.Color = tint;
    }

    /// <summary>The tile object the capsule stands on: the cell nearest to the capsule across; none when the capsule
    /// is off the grid or the grid is not ready.</summary>
    public SceneObject? CalculateTile()
    {
        if (!gridReady || capsule is null) return null;
        Vector3 position = capsule.Transform.Position;
        int column = (int)MathF.Round(position.X), row = (int)MathF.Round(position.Z);
        if (column < 0 || column >= width || row < 0 || row >= height) return null;
        return tileObjects[column + row * width];
    }

    /// <summary>The tiles reachable from <paramref name="start"/> at a cost of at most <see cref="maxDistance"/>, in the
    /// order they were found, the start itself left out; a step costs the distance across between the two cells.
    /// Each tile's <see cref="Tile.tmpDistance"/>, <see cref="Tile.prevId"/> and <see cref="Tile.prevCount"/> describe
    /// its cheapest way back to the start (ties keep the way found first, the neighbour order deciding). No start
    /// (missing, destroyed or not a tile): an empty list.</summary>
    public List<SceneObject> CalculateRange(SceneObject? start)
    {
        var range = new List<SceneObject>();
        if (!gridReady || !SceneObject.IsAlive(start) || start!.GetComponent<Tile>() is not { } first) return range;
        List<Tile> tiles = tileList!;
        int[][] links = edgeMatrix!;
        var inList = new bool[tiles.Count];
        var waiting = new bool[tiles.Count];
        var toVisit = new Queue<Tile>();
        first.tmpDistance = 0f;
        first.prevId = -1;
        first.prevCount = 0;
        inList[first.id] = waiting[first.id] = true;
        toVisit.Enqueue(first);
        while (toVisit.Count > 0)
        {
            Tile tile = toVisit.Dequeue();
            waiting[tile.id] = false;
            foreach (int link in links[tile.id])
            {
                if (link < 0) continue;
                Tile next = tiles[link];
                float dx = tile.x - next.x, dz = tile.z - next.z;
                float cost = tile.tmpDistance + MathF.Sqrt(dx * dx + dz * dz);
                if (inList[link])
                {
                    if (!(cost < next.tmpDistance)) continue;
                    // A cheaper way to a tile already found: whatever was reached through it must hear of it too.
                    if (!waiting[link])
                    {
                        waiting[link] = true;
                        toVisit.Enqueue(next);
                    }
                }
                else
                {
                    if (!(cost <= maxDistance)) continue;
                    inList[link] = waiting[link] = true;
                    toVisit.Enqueue(next);
                    range.Add(next.SceneObject);
                }
                next.prevId = tile.id;
                next.prevCount = tile.prevCount + 1;
                next.tmpDistance = cost;
            }
        }
        return range;
    }

    /// <summary>Sends the capsule along the last previewed way.</summary>
    public void MoveCapsule()
    {
        if (path is { Count: > 0 } && capsule is not null) capsule.MoveWithPath(path, this);
    }

    public void OnStart() => handleCapsule = false;

    public void OnStop()
    {
        handleCapsule = true;
        UpdateTilesInRange();
        pathLine?.ClearVertices();
    }

    protected override void Update()
    {
        if (!gridReady || pathLine is null || Camera.Main is not { } camera) return;
        Ray ray = camera.ScreenPointToRay(Input.MousePosition);
        // A click only while idle, and on the tile that is clicked: its way is drawn first, so the capsule never
        // follows a way previewed for another tile or walks an old way backwards.
        if (Input.GetMouseButtonUp(0) && pathLine.Enabled && handleCapsule
            && Physics.Raycast(ray, out RaycastHit clicked) && InRange(clicked.SceneObject))
        {
            ShowPath(clicked.SceneObject!);
            MoveCapsule();
        }
        if (!handleCapsule) return;
        if (!Physics.Raycast(ray, out RaycastHit hit))
        {
            pathLine.Enabled = false;
            return;
        }
        if (InRange(hit.SceneObject)) ShowPath(hit.SceneObject!);
    }

    private bool InRange(SceneObject? tileObject) => tileObject is not null && tilesInRange is not null && tilesInRange.Contains(tileObject);

    /// <summary>Fills <see cref="path"/> and the line with the way from <paramref name="hovered"/> back to the
    /// capsule's tile, <see cref="PathLift"/> above the tiles, with a point half-way across each one-level step.</summary>
    private void ShowPath(SceneObject hovered)
    {
        List<Vector3> points = path ??= new List<Vector3>();
        CurveLineRenderer line = pathLine!;
        points.Clear();
        Vector3 p = Lifted(hovered);
        points.Add(p);
        line.Enabled = true;
        line.ClearVertices();
        line.AddVertex(p);
        Tile current = hovered.GetComponent<Tile>()!;
        // The way back ends at the start tile (no previous tile); ways never loop, the count only bounds a bad grid.
        for (int step = 0; current.prevId >= 0 && step < tileObjects.Count; step++)
        {
            SceneObject previous = tileObjects[current.prevId];
            Vector3 q = Lifted(previous);
            float rise = MathF.Abs(q.Y - p.Y);
            if (rise > OneLevelMinimum && rise < OneLevelMaximum)
            {
                float stepHeight = q.Y < OneLevelMinimum || q.Y > OneLevelMaximum ? q.Y : p.Y;
                var middle = new Vector3((q.X + p.X) / 2f, stepHeight, (q.Z + p.Z) / 2f);
                line.AddVertex(middle);
                points.Add(middle);
            }
            line.AddVertex(q);
            points.Add(q);
            p = q;
            current = previous.GetComponent<Tile>()!;
        }
    }

    private static Vector3 Lifted(SceneObject tileObject)
    {
        Vector3 position = tileObject.Transform.Position;
        return new Vector3(position.X, position.Y + PathLift, position.Z);
    }

    /// <summary>The tile's eight entries: a neighbour cell inside the grid whose level differs by at most one.</summary>
    private int[] Links(Tile tile)
    {
        var row = new int[NeighbourCount];
        int column = tile.id % width, line = tile.id / width;
        for (int entry = 0; entry < NeighbourCount; entry++)
        {
            int c = column + NeighbourCells[entry].Column, r = line + NeighbourCells[entry].Row;
            row[entry] = TileAt(c, r) is { } next && Math.Abs(next.y - tile.y) <= 1 ? c + r * width : -1;
        }
        return row;
    }

    /// <summary>A stair tile is crossed along one axis only: along x when the tiles before and after it in z stand
    /// at the same level, else along z; the links across its run are cut both ways, its diagonals stay. The tiles
    /// beside it are those of the neighbouring cells whether or not they are linked; a side off the grid counts as
    /// not level with the other, so such a stair is crossed along z.</summary>
    private void CutStairs()
    {
        int[][] links = edgeMatrix!;
        foreach (Tile stair in tileList!)
        {
            if (stair.y != StairLevel) continue;
            int column = stair.id % width, row = stair.id / width;
            Tile? behind = TileAt(column, row - 1), ahead = TileAt(column, row + 1);
            if (behind is not null && ahead is not null && behind.y == ahead.y)
            {
                links[behind.id][Ahead] = -1;
                links[ahead.id][Behind] = -1;
                links[stair.id][Behind] = -1;
                links[stair.id][Ahead] = -1;
            }
            else
            {
                if (TileAt(column - 1, row) is { } left) links[left.id][RightSide] = -1;
                if (TileAt(column + 1, row) is { } right) links[right.id][LeftSide] = -1;
                links[stair.id][LeftSide] = -1;
                links[stair.id][RightSide] = -1;
            }
        }
    }

    private Tile? TileAt(int column, int row) =>
        column < 0 || row < 0 || column >= width || row >= height ? null : tileList![column + row * width];

    private string? SizeProblem()
    {
        if (width < 1 || height < 1 || (long)width * height > int.MaxValue)
            return string.Format(CultureInfo.InvariantCulture, "width and height must be at least 1, not {0} x {1}", width, height);
        if (capsule is null) return "no capsule is set";
        if (pathLine is null) return "the manager's object has no curve line for the path";
        return null;
    }

    /// <summary>Null when <paramref name="tiles"/> (sorted) fill the grid one a cell, each with a renderer and a colour
    /// entry; else what is wrong first.</summary>
    private string? GridProblem(List<Tile> tiles)
    {
        var c = CultureInfo.InvariantCulture;
        if (tiles.Count != width * height)
            return string.Format(c, "{0} x {1} cells need {2} tiles, the scene has {3}", width, height, width * height, tiles.Count);
        for (int i = 0; i < tiles.Count; i++)
        {
            Tile tile = tiles[i];
            if (tile.x != i % width || tile.z != i / width)
                return string.Format(c, "no tile on cell ({0}, {1}), or more than one on another", i % width, i / width);
            if (tile.GetComponent<Renderer>() is null)
                return string.Format(c, "the tile on cell ({0}, {1}) has no renderer", tile.x, tile.z);
            if (tile.idx < 0 || tile.idx >= ColorCount)
                return string.Format(c, "the tile on cell ({0}, {1}) names colour {2}; there are {3}", tile.x, tile.z, tile.idx, ColorCount);
        }
        return null;
    }
}
