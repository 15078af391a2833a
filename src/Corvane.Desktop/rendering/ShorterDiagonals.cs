using System.Numerics;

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

    // Edges looked at between two looks at whether the work is still wanted.
    private const int StopCheckInterval = 256;

    /// <summary>Swaps the shared edges of the first <paramref name="triangles"/> triangles of <paramref name="indices"/>
    /// in place as described; <paramref name="positions"/> holds each vertex's position, and <paramref name="uvs"/>,
    /// <paramref name="normals"/> and <paramref name="colors"/> the per-vertex values the draw interpolates (empty
    /// where the mesh has none), all of which must agree at a quad's four corners. Triangles keep their places in the
    /// array and their winding. Tells how many edges were swapped. Stops with <see cref="OperationCanceledException"/>,
    /// the indices partly swapped, soon after <paramref name="stop"/> is cancelled.</summary>
    public static int Apply(uint[] indices, int triangles, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector4> colors, CancellationToken stop = default)
    {
        for (int i = 0; i < 3 * triangles; i++)
            if (indices[i] >= (uint)positions.Length) throw new ArgumentOutOfRangeException(nameof(indices), "an index names no vertex");
        // Each edge (its two vertices, lower first) with the triangles holding it: first + 1 in the low half, second + 1
        // in the high half; an edge of more than two triangles is never swapped.
        var edges = new EdgeTable(indices, triangles, positions.Length);
        const ulong Crowded = ulong.MaxValue;
        // The edges in the order they were first met: the order in which they are first looked at.
        ulong[] met = Kept(ref keptMet, 3 * triangles);
        int metCount = 0;
        for (int t = 0; t < triangles; t++)
            for (int k = 0; k < 3; k++)
            {
                ulong key = Key(indices[3 * t + k], indices[3 * t + (k + 1) % 3]);
                ref ulong held = ref edges.GetOrAdd(key, out bool added);
                if (added) met[metCount++] = key;
                held = held == 0 ? (ulong)(uint)(t + 1) : (held >> 32) == 0 ? held | ((ulong)(uint)(t + 1) << 32) : Crowded;
            }
        // Looked at last first: a stack, seeded in the order the edges were met.
        var pending = new Pending(metCount);
        for (int i = 0; i < metCount; i++)
        {
            ulong held = edges.Get(met[i]);
            if (held != Crowded && (held >> 32) != 0) pending.Push(met[i]);
        }

        int swaps = 0, budget = 16 * triangles + 1024, looked = 0;
        while (pending.Count > 0 && budget-- > 0)
        {
            if (++looked % StopCheckInterval == 0) stop.ThrowIfCancellationRequested();
            ulong key = pending.Pop();
            ulong held = edges.Get(key);
            if (held == 0 || held == Crowded || (held >> 32) == 0) continue;
            int t1 = (int)(held & 0xFFFFFFFF) - 1, t2 = (int)(held >> 32) - 1;
            // t1 runs a -> b -> c, so t2, wound the same way, runs b -> a -> d.
            uint u = (uint)(key >> 32), v = (uint)key;
            if (!Find(indices, t1, u, v, out uint a, out uint b, out uint c)) continue;
            // Found in a triangle of three corners, the edge is there once: t2 must run it from b.
            if (!Find(indices, t2, b, a, out uint from, out _, out uint d) || from != b) continue;
            if (c == d || !Swaps(positions, a, b, c, d) || edges.Get(Key(c, d)) != 0) continue;
            if (!SameShading(uvs, a, b, c, d) || !SameShading(normals, a, b, c, d) || !SameShading(colors, a, b, c, d)) continue;

            indices[3 * t1] = a; indices[3 * t1 + 1] = d; indices[3 * t1 + 2] = c;
            indices[3 * t2] = d; indices[3 * t2 + 1] = b; indices[3 * t2 + 2] = c;
            edges.Remove(key);
            edges.GetOrAdd(Key(c, d), out _) = (ulong)(uint)(t1 + 1) | ((ulong)(uint)(t2 + 1) << 32);
            Replace(ref edges.GetOrAdd(Key(a, d), out _), t2, t1);
            Replace(ref edges.GetOrAdd(Key(b, c), out _), t1, t2);
            pending.Push(Key(a, d));
            pending.Push(Key(d, b));
            pending.Push(Key(b, c));
            pending.Push(Key(c, a));
            swaps++;
        }
        return swaps;
    }

    // The thread's working arrays, kept from one call to the next up to this many elements: a large mesh's would
    // otherwise be new memory, cleared by the runtime, on every call. Their old contents are never read.
    private const int MostKept = 1 << 20;
    [ThreadStatic] private static ulong[]? keptMet, keptPending;

    private static ulong[] Kept(ref ulong[]? kept, int length)
    {
        if (kept is { } mine && mine.Length >= length) return mine;
        var made = new ulong[length];
        if (length <= MostKept) kept = made;
        return made;
    }

    private static ulong Key(uint p, uint q) => p < q ? ((ulong)p << 32) | q : ((ulong)q << 32) | p;

    /// <summary>Edge keys and what they hold, in one open-addressed table of key
    /// and value side by side. The table is cut into regions, one for each run of <see cref="Run"/> vertices, sized
    /// by how many edges start at the lower vertex in it; an edge's search starts at a slot of its lower vertex's
    /// region picked by a hash of the whole key. The swaps work their way across the mesh from edge to neighbouring
    /// edge, whose vertices mostly lie near each other in the vertex list, so the slots they look at are mostly in
    /// cache; a general dictionary (or one hash over the whole table) looks at slots all over a table larger than the
    /// cache, and calls out to hash and compare. The slots are the thread's own, kept from one call to the next
    /// (up to <see cref="MostKept"/>): a large mesh's table would otherwise be new memory on every call.</summary>
    private sealed class EdgeTable
    {
        private const int MostKept = 1 << 18;
        [ThreadStatic] private static Slot[]? kept;
        private const int Run = 64;
        private readonly Slot[] slots;
        private readonly int size;
        private readonly int[] regionStarts, regionSizes;

        // A key is kept complemented, so that an empty slot (0) stands for no edge: no vertex is numbered 2^32 - 1.
        private struct Slot
        {
            public ulong Key, Held;
        }

        /// <summary>A table for the edges of the first <paramref name="triangles"/> triangles of
        /// <paramref name="indices"/> and as many again made from them, whose corners are all below
        /// <paramref name="vertices"/>.</summary>
        public EdgeTable(uint[] indices, int triangles, int vertices)
        {
            int regions = vertices / Run + 1;
            regionStarts = new int[regions];
            regionSizes = new int[regions];
            for (int i = 0; i < 3 * triangles; i++)
                regionSizes[Math.Min(indices[i], indices[i / 3 * 3 + (i + 1) % 3]) / Run]++;
            // Half again as many slots as triangle sides, each shared edge counted twice: at most two thirds full,
            // and mostly under half, so that a look-up mostly ends near its home slot.
            for (int r = 0; r < regions; r++)
            {
                regionStarts[r] = size;
                regionSizes[r] += regionSizes[r] / 2 + 1;
                size += regionSizes[r];
            }
            slots = kept is { } mine && mine.Length >= size ? mine : new Slot[size];
            if (slots.Length <= MostKept) kept = slots;
            Array.Clear(slots, 0, size);
        }

        private int Home(ulong key)
        {
            int region = (int)((key >> 32) / Run);
            return regionStarts[region] + (int)(((key * 0x9E3779B97F4A7C15UL >> 32) * (ulong)regionSizes[region]) >> 32);
        }

        private int After(int slot) => slot + 1 == size ? 0 : slot + 1;

        /// <summary>What <paramref name="key"/> holds; 0 when it is not in the table.</summary>
        public ulong Get(ulong key)
        {
            for (int slot = Home(key); ; slot = After(slot))
            {
                ref Slot found = ref slots[slot];
                if (found.Key == ~key) return found.Held;
                if (found.Key == 0) return 0;
            }
        }

        /// <summary>What <paramref name="key"/> holds, to read and write; added holding 0 when it was not there.</summary>
        public ref ulong GetOrAdd(ulong key, out bool added)
        {
            for (int slot = Home(key); ; slot = After(slot))
            {
                ref Slot found = ref slots[slot];
                added = found.Key == 0;
                if (added) found.Key = ~key;
                if (found.Key == ~key) return ref found.Held;
            }
        }

        /// <summary>Takes <paramref name="key"/> out, moving back the keys after it that would no longer be found.</summary>
        public void Remove(ulong key)
        {
            int hole = Home(key);
            while (slots[hole].Key != ~key)
            {
                if (slots[hole].Key == 0) return;
                hole = After(hole);
            }
            for (int next = After(hole); slots[next].Key != 0; next = After(next))
            {
                // A key may fill the hole when the hole lies between its home slot and where it is now.
                int home = Home(~slots[next].Key);
                if (Distance(home, next) >= Distance(hole, next))
                {
                    slots[hole] = slots[next];
                    hole = next;
                }
            }
            slots[hole] = default;
        }

        private int Distance(int from, int to) => to >= from ? to - from : to - from + size;
    }

    /// <summary>A stack of edge keys.</summary>
    private struct Pending(int capacity)
    {
        private ulong[] items = Kept(ref keptPending, Math.Max(16, capacity));
        public int Count { get; private set; }

        public void Push(ulong key)
        {
            if (Count == items.Length)
            {
                Array.Resize(ref items, 2 * items.Length);
                if (items.Length <= MostKept) keptPending = items;
            }
            items[Count++] = key;
        }

        public ulong Pop() => items[--Count];
    }

    /// <summary>Triangle <paramref name="t"/> turned so that it starts with the edge between <paramref name="p"/> and
    /// <paramref name="q"/>, in its own direction: <paramref name="a"/> to <paramref name="b"/>, then <paramref name="c"/>;
    /// false when it does not hold the edge or has a corner twice.</summary>
    private static bool Find(uint[] indices, int t, uint p, uint q, out uint a, out uint b, out uint c)
    {
        uint x = indices[3 * t], y = indices[3 * t + 1], z = indices[3 * t + 2];
        if (Joins(x, y, p, q)) (a, b, c) = (x, y, z);
        else if (Joins(y, z, p, q)) (a, b, c) = (y, z, x);
        else if (Joins(z, x, p, q)) (a, b, c) = (z, x, y);
        else
        {
            a = b = c = 0;
            return false;
        }
        return c != a && c != b && a != b;
    }

    private static bool Joins(uint x, uint y, uint p, uint q) => (x == p && y == q) || (x == q && y == p);

    private static void Replace(ref ulong held, int from, int to)
    {
        ulong low = held & 0xFFFFFFFF, high = held >> 32;
        if (low == (ulong)(from + 1)) low = (ulong)(to + 1);
        else if (high == (ulong)(from + 1)) high = (ulong)(to + 1);
        held = low | (high << 32);
    }

    /// <summary>Whether corners b, c and d carry a's values, component by component (none: they agree).</summary>
    private static bool SameShading<T>(ReadOnlySpan<T> values, uint a, uint b, uint c, uint d) where T : unmanaged
    {
        if (values.IsEmpty) return true;
        ReadOnlySpan<float> floats = System.Runtime.InteropServices.MemoryMarshal.Cast<T, float>(values);
        int components = floats.Length / values.Length;
        for (int k = 0; k < components; k++)
        {
            float reference = floats[components * (int)a + k];
            if (!(Math.Abs(floats[components * (int)b + k] - reference) <= Agree && Math.Abs(floats[components * (int)c + k] - reference) <= Agree
                  && Math.Abs(floats[components * (int)d + k] - reference) <= Agree)) return false;
        }
        return true;
    }

    /// <summary>Whether triangles a, b, c and b, a, d lie in one plane and form a convex quad a, d, b, c whose diagonal
    /// c-d is clearly shorter than a-b. Most quads are clearly flat or bent, clearly convex or not: that is told from
    /// squared lengths, without the square roots and divisions of <see cref="SwapsExactly"/>, which tells the rest.
    /// Either way gives the same answer: the quick tests decide only where the answer is the same for values
    /// several times off, where the rounding of either way is some millionths of a millionth.</summary>
    private static bool Swaps(ReadOnlySpan<Vector3> positions, uint a, uint b, uint c, uint d)
    {
        D3 pa = At(positions, a), pb = At(positions, b), pc = At(positions, c), pd = At(positions, d);
        double oldLength = (pb - pa).LengthSquared, newLength = (pd - pc).LengthSquared;
        if (!(newLength < Shorter * oldLength)) return false;
        D3 n1 = D3.Cross(pb - pa, pc - pa), n2 = D3.Cross(pa - pb, pd - pb);
        double s1 = n1.LengthSquared, s2 = n2.LengthSquared;
        D3 ad = pd - pa, ac = pc - pa, db = pb - pd, dc = pc - pd;
        double adLength = ad.LengthSquared, acLength = ac.LengthSquared, dbLength = db.LengthSquared, dcLength = dc.LengthSquared;
        // Far from the ends of the number range, and a quad's sides not many times longer than its diagonal: the
        // quick tests' products stay exact enough.
        if (!(s1 > Tiny && s2 > Tiny && s1 < Huge && s2 < Huge && oldLength > Tiny && oldLength < Huge
              && Math.Max(Math.Max(adLength, acLength), Math.Max(dbLength, dcLength)) < 1e6 * oldLength))
            return SwapsExactly(pa, pb, pc, pd);

        // Flat: the fourth corner's distance from each triangle's plane against Flat times the diagonal.
        double off1 = D3.Dot(pd - pa, n1), off2 = D3.Dot(pc - pb, n2);
        int flat = Math.Min(AtMost(off1 * off1, Flat * Flat * oldLength * s1), AtMost(off2 * off2, Flat * Flat * oldLength * s2));
        if (flat < 0) return false;
        // The two unit normals' sum, as n1 |n2| + n2 |n1|: longer than one, and the corner angles against its direction.
        double l1 = Math.Sqrt(s1), l2 = Math.Sqrt(s2);
        D3 sum = new(n1.X * l2 + n2.X * l1, n1.Y * l2 + n2.Y * l1, n1.Z * l2 + n2.Z * l1);
        double sumLength = sum.LengthSquared;
        int together = Above(sumLength, s1 * s2);
        if (together < 0) return false;
        double turn1 = D3.Dot(D3.Cross(ad, ac), sum), turn2 = D3.Dot(D3.Cross(db, dc), sum);
        int convex = Math.Min(Positive(turn1, Convex * Convex * adLength * acLength * sumLength),
            Positive(turn2, Convex * Convex * dbLength * dcLength * sumLength));
        if (convex < 0) return false;
        return flat > 0 && together > 0 && convex > 0 || SwapsExactly(pa, pb, pc, pd);
    }

    private const double Tiny = 1e-100, Huge = 1e100;

    /// <summary>1 when <paramref name="square"/> is clearly at most <paramref name="limit"/> (both squares), -1 when
    /// clearly above it, 0 when too close to tell.</summary>
    private static int AtMost(double square, double limit) => square < 0.25 * limit ? 1 : square > 4 * limit ? -1 : 0;

    /// <summary>1 when <paramref name="square"/> is clearly above <paramref name="limit"/> (both squares), -1 when
    /// clearly below it, 0 when too close to tell.</summary>
    private static int Above(double square, double limit) => square > 1.1 * limit ? 1 : square < 0.9 * limit ? -1 : 0;

    /// <summary>1 when <paramref name="value"/> is clearly above the root of <paramref name="limitSquared"/>, -1 when
    /// it is not positive or clearly below it, 0 when too close to tell.</summary>
    private static int Positive(double value, double limitSquared) =>
        !(value > 0) ? -1 : value * value > 4 * limitSquared ? 1 : value * value < 0.25 * limitSquared ? -1 : 0;

    /// <summary><see cref="Swaps"/> worked out in full: unit normals, lengths and the corner angles' sines.</summary>
    private static bool SwapsExactly(D3 pa, D3 pb, D3 pc, D3 pd)
    {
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

    private static D3 At(ReadOnlySpan<Vector3> positions, uint index)
    {
        Vector3 p = positions[(int)index];
        return new D3(p.X, p.Y, p.Z);
    }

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
