namespace Corvane.Desktop.Rendering;

/// <summary>Triangulates the flat parts of a mesh anew with shorter edges, using its own corners: where two triangles
/// share an edge, lie in one plane and form a convex quad whose four corners carry the same vertex values (normal,
/// colour, texture coordinates, to their last bits), the shared edge is swapped for the quad's other diagonal when that is shorter. The
/// quad covers the same area either way and keeps its outer edges, so the surface covers the same pixels and is shaded
/// alike, every shared edge staying shared; only the inside of a flat piece is cut differently. A polygon's fill comes
/// out of triangulation as long slivers across the whole shape; after the swaps it is small triangles along its edges
/// and a few large ones inside, so that a draw can leave out, place by place, what of it is hidden. Every swap
/// shortens the mesh's total edge length, so the swapping ends.</summary>
internal static class ShorterDiagonals
{
    // How far the corners' values may differ: a flat cap's normals, worked out corner by corner, differ in their last
    // bits; so little changes no colour by a step.
    private const float Agree = 1e-5f;

    // A swap must shorten the edge's squared length by this factor, so that equal diagonals (a square's) stay as they are.
    private const double Shorter = 0.998;

    // How far the fourth corner may lie off the plane of the other three, relative to the quad's size: caps of an
    // extruded shape are flat only to the rounding of their corners' placement.
    private const double Flat = 1e-5;

    // The least sine of the corner angle at a new triangle's first corner: the quad must be clearly convex there, so
    // that the swap cannot fold the surface over.
    private const double Convex = 1e-6;

    /// <summary>Swaps the shared edges of the first <paramref name="triangles"/> triangles of <paramref name="indices"/>
    /// in place as described; <paramref name="positions"/> holds x, y, z of each vertex in turn, and
    /// <paramref name="shading"/> the per-vertex values the draw interpolates (each with its number of components), all
    /// of which must agree at a quad's four corners. Triangles keep their places in the array and their winding.
    /// Tells how many edges were swapped.</summary>
    public static int Apply(uint[] indices, int triangles, float[] positions, IReadOnlyList<(float[] Values, int Components)> shading)
    {
        // Each edge (its two vertices, lower first) with the triangles holding it: first + 1 in the low half, second + 1
        // in the high half; an edge of more than two triangles is never swapped.
        var edges = new Dictionary<ulong, ulong>(3 * triangles, EdgeKeys.Instance);
        const ulong Crowded = ulong.MaxValue;
        for (int t = 0; t < triangles; t++)
            for (int k = 0; k < 3; k++)
            {
                ulong key = Key(indices[3 * t + k], indices[3 * t + (k + 1) % 3]);
                edges.TryGetValue(key, out ulong held);
                edges[key] = held == 0 ? (ulong)(uint)(t + 1) : (held >> 32) == 0 ? held | ((ulong)(uint)(t + 1) << 32) : Crowded;
            }
        var pending = new Stack<ulong>();
        foreach (var (key, held) in edges)
            if (held != Crowded && (held >> 32) != 0) pending.Push(key);

        int swaps = 0, budget = 16 * triangles + 1024;
        while (pending.Count > 0 && budget-- > 0)
        {
            ulong key = pending.Pop();
            if (!edges.TryGetValue(key, out ulong held) || held == Crowded || (held >> 32) == 0) continue;
            int t1 = (int)(held & 0xFFFFFFFF) - 1, t2 = (int)(held >> 32) - 1;
            // t1 runs a -> b -> c, so t2, wound the same way, runs b -> a -> d.
            uint u = (uint)(key >> 32), v = (uint)key;
            if (!Find(indices, t1, u, v, out uint a, out uint b, out uint c)) continue;
            if (!Find(indices, t2, b, a, out _, out _, out uint d) || !Along(indices, t2, b, a)) continue;
            if (c == d || edges.ContainsKey(Key(c, d))) continue;
            if (!SameShading(shading, a, b, c, d) || !Swaps(positions, a, b, c, d)) continue;

            indices[3 * t1] = a; indices[3 * t1 + 1] = d; indices[3 * t1 + 2] = c;
            indices[3 * t2] = d; indices[3 * t2 + 1] = b; indices[3 * t2 + 2] = c;
            edges.Remove(key);
            edges[Key(c, d)] = (ulong)(uint)(t1 + 1) | ((ulong)(uint)(t2 + 1) << 32);
            Replace(edges, Key(a, d), t2, t1);
            Replace(edges, Key(b, c), t1, t2);
            pending.Push(Key(a, d));
            pending.Push(Key(d, b));
            pending.Push(Key(b, c));
            pending.Push(Key(c, a));
            swaps++;
        }
        return swaps;
    }

    /// <summary>Hashes an edge's key by both of its vertices' bits: ulong's own hash, the two halves xor-ed, gives
    /// edges between nearby vertices (most of a mesh's) a handful of values, and the table then searches long chains.</summary>
    private sealed class EdgeKeys : IEqualityComparer<ulong>
    {
        public static readonly EdgeKeys Instance = new();
        public bool Equals(ulong x, ulong y) => x == y;
        public int GetHashCode(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> 32);
    }

    private static ulong Key(uint p, uint q) => p < q ? ((ulong)p << 32) | q : ((ulong)q << 32) | p;

    /// <summary>Triangle <paramref name="t"/> turned so that it starts with the edge between <paramref name="p"/> and
    /// <paramref name="q"/>, in its own direction: <paramref name="a"/> to <paramref name="b"/>, then <paramref name="c"/>.</summary>
    private static bool Find(uint[] indices, int t, uint p, uint q, out uint a, out uint b, out uint c)
    {
        for (int k = 0; k < 3; k++)
        {
            uint x = indices[3 * t + k], y = indices[3 * t + (k + 1) % 3];
            if ((x == p && y == q) || (x == q && y == p))
            {
                (a, b, c) = (x, y, indices[3 * t + (k + 2) % 3]);
                return c != a && c != b && a != b;
            }
        }
        a = b = c = 0;
        return false;
    }

    /// <summary>Whether triangle <paramref name="t"/> runs from <paramref name="p"/> to <paramref name="q"/>.</summary>
    private static bool Along(uint[] indices, int t, uint p, uint q)
    {
        for (int k = 0; k < 3; k++)
            if (indices[3 * t + k] == p && indices[3 * t + (k + 1) % 3] == q) return true;
        return false;
    }

    private static void Replace(Dictionary<ulong, ulong> edges, ulong key, int from, int to)
    {
        ulong held = edges[key];
        ulong low = held & 0xFFFFFFFF, high = held >> 32;
        if (low == (ulong)(from + 1)) low = (ulong)(to + 1);
        else if (high == (ulong)(from + 1)) high = (ulong)(to + 1);
        edges[key] = low | (high << 32);
    }

    private static bool SameShading(IReadOnlyList<(float[] Values, int Components)> shading, uint a, uint b, uint c, uint d)
    {
        foreach (var (values, components) in shading)
            for (int k = 0; k < components; k++)
            {
                float reference = values[components * a + k];
                if (!(Math.Abs(values[components * b + k] - reference) <= Agree && Math.Abs(values[components * c + k] - reference) <= Agree
                      && Math.Abs(values[components * d + k] - reference) <= Agree)) return false;
            }
        return true;
    }

    /// <summary>Whether triangles a, b, c and b, a, d lie in one plane and form a convex quad a, d, b, c whose diagonal
    /// c-d is clearly shorter than a-b.</summary>
    private static bool Swaps(float[] positions, uint a, uint b, uint c, uint d)
    {
        D3 pa = At(positions, a), pb = At(positions, b), pc = At(positions, c), pd = At(positions, d);
        double oldLength = (pb - pa).LengthSquared, newLength = (pd - pc).LengthSquared;
        if (!(newLength < Shorter * oldLength)) return false;
        D3 n1 = D3.Cross(pb - pa, pc - pa), n2 = D3.Cross(pa - pb, pd - pb);
        double l1 = n1.Length, l2 = n2.Length;
        if (!(l1 > 0 && l2 > 0) || !double.IsFinite(l1 + l2)) return false;
        n1 /= l1;
        n2 /= l2;
        double size = Math.Sqrt(oldLength);
        if (!(Math.Abs(D3.Dot(pd - pa, n1)) <= Flat * size && Math.Abs(D3.Dot(pc - pb, n2)) <= Flat * size)) return false;
        D3 normal = n1 + n2;
        double length = normal.Length;
        if (!(length > 1.0)) return false;
        normal /= length;
        D3 ad = pd - pa, ac = pc - pa, db = pb - pd, dc = pc - pd;
        return D3.Dot(D3.Cross(ad, ac), normal) > Convex * ad.Length * ac.Length
               && D3.Dot(D3.Cross(db, dc), normal) > Convex * db.Length * dc.Length;
    }

    private static D3 At(float[] positions, uint index) => new(positions[3 * index], positions[3 * index + 1], positions[3 * index + 2]);

    private readonly record struct D3(double X, double Y, double Z)
    {
        public static D3 operator -(D3 p, D3 q) => new(p.X - q.X, p.Y - q.Y, p.Z - q.Z);
        public static D3 operator +(D3 p, D3 q) => new(p.X + q.X, p.Y + q.Y, p.Z + q.Z);
        public static D3 operator /(D3 p, double s) => new(p.X / s, p.Y / s, p.Z / s);
        public static double Dot(D3 p, D3 q) => p.X * q.X + p.Y * q.Y + p.Z * q.Z;
        public static D3 Cross(D3 p, D3 q) => new(p.Y * q.Z - p.Z * q.Y, p.Z * q.X - p.X * q.Z, p.X * q.Y - p.Y * q.X);
        public double LengthSquared => Dot(this, this);
        public double Length => Math.Sqrt(LengthSquared);
    }
}
