/*
 * Builds a large venue as JSON text in memory and times three ways of reading it: the checked
 * record reader, a bare JsonDocument parse and Newtonsoft.Json. Run first reads the text once and
 * checks the floor, room and cell counts, then passes each reader to Measure and divides the
 * record reader's median by that of the bare parse. GenerateVenue writes the text through the
 * nested JsonWriter, whose single flag places the commas, so its calls must nest as the JSON does.
 * A fixed random seed keeps the text the same between runs.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Corvane.Engine.Json;
using Corvane.View.Model;

namespace Corvane.Bench;

/// <summary>Reading a large venue into its records, against the raw parse of the same text into a JSON document
/// (the lower bound: it tokenises without building records). The venue is generated: 20 floors, 5,000 rooms and
/// 10,000 fingerprint cells with their measurements, every key the records declare present.</summary>
public sealed class VenueJsonBenchmark : IBenchmark
{
    public string Name => "venue-json";
    public string Description => "venue JSON into CVBuilding vs JsonDocument.Parse (target within 3x)";

    /// <summary>
    /// These counts size the generated text and are also what the read-back check compares against,
    /// so both change together.
    /// </summary>
    private const int Floors = 20;
    private const int Rooms = 5_000;
    private const int Cells = 10_000;
    private const int Rounds = 15;
    private const double Target = 3.0;

    public void Run()
    {
        string json = GenerateVenue();
        Console.WriteLine($"venue text: {json.Length / 1024.0 / 1024.0:F1} MiB ({Floors} floors, {Rooms} rooms, {Cells} cells)");

        var building = ReadRecords(json);
        // A list that is missing altogether gives null, which also differs from the expected
        // count, so this catches absent lists as well as short ones. It runs before timing so that
        // a reader that drops data cannot post a good figure.
        if (building.Floors?.Count != Floors || building.Rooms?.Count != Rooms || building.Cells?.Count != Cells)
        {
            throw new InvalidOperationException("the generated venue did not read back whole");
        }

        var records = Measure(() => ReadRecords(json));
        // The document is disposed within the timed work, which hands its pooled buffers back for
        // the next round. Only the kind of the root is returned, since the document cannot be used
        // after that.
        var raw = Measure(() => { using var document = JsonDocument.Parse(json); return document.RootElement.ValueKind; });
        var plain = Measure(() => Newtonsoft.Json.JsonConvert.DeserializeObject<CVBuilding>(json));
        // Medians are compared, so one slow round does not move the result: 300 ms against 100 ms
        // gives 3.00, just on target.
        double ratio = records.Median / raw.Median;

        Console.WriteLine($"records   (CVBuilding):        {records.Median:F1} ms median, {records.Best:F1} ms best, {records.Allocated / 1048576.0:F1} MiB allocated");
        Console.WriteLine($"raw parse (JsonDocument.Parse): {raw.Median:F1} ms median, {raw.Best:F1} ms best, {raw.Allocated / 1048576.0:F1} MiB allocated");
        Console.WriteLine($"for scale, the general-purpose reader without the record checks: {plain.Median:F1} ms median ({plain.Median / raw.Median:F2} x raw)");
        Console.WriteLine($"{Name}: {ratio.ToString("F2", CultureInfo.InvariantCulture)} x raw parse time (target {Target.ToString("F1", CultureInfo.InvariantCulture)} x)");
    }

    // The reader set-up every host command uses, with nulls failing as they do outside iOS.
    private static CVBuilding ReadRecords(string json) =>
        JsonText.TryRead(json, NullHandling.Fail, out CVBuilding? building, out string error)
            ? building! : throw new InvalidOperationException(error);

    /// <summary>
    /// Median and Best are in milliseconds, Allocated in bytes.
    /// </summary>
    private readonly record struct Figures(double Median, double Best, long Allocated);

    // Warms up, then times each round; allocation is the bytes one round allocates on this thread.
    private static Figures Measure<T>(Func<T> work)
    {
        // KeepAlive uses the result, so the work cannot be dropped as having no effect.
        for (int i = 0; i < 3; i++) GC.KeepAlive(work());
        var times = new double[Rounds];
        long allocated = 0;
        for (int i = 0; i < Rounds; i++)
        {
            // Collecting before the clock starts keeps garbage from the previous round from being
            // charged to this one.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            GC.KeepAlive(work());
            times[i] = watch.Elapsed.TotalMilliseconds;
            // The time is stored before this counter is read, so reading it is not timed. Each
            // round overwrites the value, so the last one is reported, and work done on other
            // threads would not be counted.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(times);
        // After sorting, index 7 of the 15 times is the median and index 0 the fastest.
        return new Figures(times[Rounds / 2], times[0], allocated);
    }

    private static string GenerateVenue()
    {
        var random = new Random(1234);
        // Room for about 50 million characters is reserved at the start, so the builder need not
        // grow in steps while the text is written.
        var w = new JsonWriter(new StringBuilder(48 << 20));
        w.Open();
        w.Num("id", 7); w.Text("name", "Generated venue"); w.Num("btype", 2); w.Text("description", "benchmark venue");
        w.Text("image", "venue.png"); w.Num("gallery", 0); w.Num("city", 31); w.Num("owner", 0); w.Text("route", "");
        w.Text("time", "08:00-20:00"); w.Real("lat", 52.3791); w.Real("lon", 4.9003); w.Text("address", "1 Quay Street");
        w.Text("parking", "yes"); w.Real("area", 120000.5); w.Text("email", "a@b.example"); w.Text("phone", "+31 20 555 0100");
        w.Text("website", "https://venue.example"); w.Text("fb", ""); w.Text("vk", ""); w.Real("mwidth", 20000);
        w.Real("mheight", 12000); w.Real("mscale", 100); w.Real("map_north", 15); w.Text("beacon_uuid", "f7826da6-4fa2-4e98-8024-bc5b71e0893e");
        foreach (var key in new[] { "map_interface_tint_color", "map_background_color", "floor_foreground_color", "floor_background_color",
                     "room_selected_color", "room_unselected_color", "room_label_color", "path_line_color", "overlay_path_line_color",
                     "info_path_line_color", "path_point_color", "user_point_color" })
        {
            w.Text(key, "#2E7DFF");
        }
        w.Real("path_line_thickness", 0.3); w.Num("enable_3d", 1); w.Num("enable_ar", 1); w.Text("model_3d", "");
        w.Num("snap_user_to_graph", 1); w.Text("custom_tag", "bench"); w.Real("contribution", 0); w.Real("contribution2", 0);
        w.Real("average_rating", 4.4); Tail(w);

        w.Array("floors");
        for (int f = 0; f < Floors; f++)
        {
            w.Open();
            // Each kind of record has its own id range: floors from 100, rooms from 10,000, graph
            // points from 50,000, edges from 60,000, cells from 100,000 and measurements from
            // 1,000,000. Raising a count far enough would make ranges meet.
            w.Num("id", 100 + f); w.Num("active", 1); w.Num("visible", 1); w.Num("building", 7); w.Text("name", "Floor " + f);
            w.Num("number", f); w.Num("number2", f + 1); w.Num("height", 4);
            w.Text("svg_background", "M 0 0 H 20000 V 12000 H 0 Z");
            w.Text("svg_foreground", Walls(random));
            w.Text("image", ""); w.Real("image_x", 0); w.Real("image_y", 0); w.Real("image_width", 0); w.Real("image_height", 0);
            w.Num("image_alpha", 100); w.Num("image_preserve", 1); Tail(w); w.Real("z", 400 * f);
            w.Close();
        }
        w.End();
        w.Array("polygons"); w.End();
        w.Array("rooms");
        for (int r = 0; r < Rooms; r++)
        {
            // The limits keep rooms on the 20,000 by 12,000 floor: the furthest right edge is
            // 18,999 + 999 = 19,998. Doubles are used so that the centre keeps its half, a width
            // of 201 giving 100.5.
            double x = random.Next(0, 19000), y = random.Next(0, 11000), width = random.Next(200, 1000), height = random.Next(200, 1000);
            w.Open();
            // The remainder deals rooms out to the floors in turn, 250 to each, and yields only
            // floor ids written above.
            w.Num("id", 10_000 + r); w.Text("name", "Room " + r); w.Num("floor", 100 + r % Floors); w.Num("owner", r % 50);
            w.Text("svg", string.Create(CultureInfo.InvariantCulture, $"M {x} {y} h {width} v {height} h {-width} Z"));
            w.Text("selected_color", "#FFB74D"); w.Text("unselected_color", "#ECEFF1"); w.Text("label_color", "#37474F");
            w.Real("cx", x + width / 2); w.Real("cy", y + height / 2); w.Real("width", width); w.Real("height", height);
            w.Real("rotation", 0); w.Real("average_rating", 3.5); Tail(w);
            w.Close();
        }
        w.End();
        w.Array("owners"); w.End();
        w.Array("icons"); w.End();
        w.Array("icon_types"); w.End();
        w.Array("icon_descriptions"); w.End();
        w.Array("graph_points");
        for (int p = 0; p < 2_000; p++)
        {
            w.Open(); w.Num("id", 50_000 + p); w.Num("floor", 100 + p % Floors); w.Real("x", random.Next(0, 20000) + 0.5);
            w.Real("y", random.Next(0, 12000) + 0.25); w.Num("building", 7); Tail(w); w.Close();
        }
        w.End();
        w.Array("graph_edges");
        for (int e = 0; e < 2_000; e++)
        {
            w.Open(); w.Num("id", 60_000 + e); w.Num("connection_type", 0); w.Num("building", 7);
            // The remainder closes the chain into a loop: the last edge joins point 51,999 to
            // point 50,000, so every edge names an existing point.
            w.Num("first_point", 50_000 + e); w.Num("second_point", 50_000 + (e + 1) % 2_000); Tail(w); w.Close();
        }
        w.End();
        w.Array("cells");
        for (int c = 0; c < Cells; c++)
        {
            w.Open();
            w.Num("id", 100_000 + c); w.Num("floor", 100 + c % Floors); w.Real("x", random.Next(0, 20000) + 0.5);
            w.Real("y", random.Next(0, 12000) + 0.5); Tail(w);
            w.Array("beacon_measurements");
            for (int m = 0; m < 2; m++)
            {
                w.Open(); Measurement(w, random, c, m); w.Num("major", 100); w.Num("minor", m); w.Num("building", 7); Tail(w); w.Close();
            }
            w.End();
            w.Array("wifi_measurements");
            w.Open(); Measurement(w, random, c, 2); w.Text("bssid", "02:00:00:00:00:01"); w.Num("building", 7); Tail(w); w.Close();
            w.End();
            w.Close();
        }
        w.End();
        w.Close();
        return w.ToString();
    }

    /// <summary>
    /// Writes the keys that beacon and wifi measurements share into the object the caller has
    /// opened; the caller adds its own keys and closes it.
    /// </summary>
    private static void Measurement(JsonWriter w, Random random, int cell, int index)
    {
        // Each cell owns three consecutive ids, two for beacons and one for wifi: cell 1 gets
        // 1,000,003 to 1,000,005. A further measurement per cell needs a larger factor, or ids
        // would repeat.
        w.Num("id", 1_000_000 + cell * 3 + index); w.Num("cell", 100_000 + cell); w.Real("heading", 90 * index);
        w.Num("angle_number", index); w.Real("rssi", -60 - random.NextDouble() * 30); w.Real("variance", random.NextDouble() * 4);
        w.Real("m_x", 12.5); w.Real("m_y", -31.25); w.Real("m_z", 40.0); w.Num("floor", 100 + cell % Floors);
    }

    private static string Walls(Random random)
    {
        // The path starts with a frame 20 units thick, made of an outer and an inner rectangle
        // drawn in opposite directions. The loop adds 200 upright strips, 12 wide, which make up
        // most of a floor's text.
        var path = new StringBuilder("M 0 0 H 20000 V 12000 H 0 Z M 20 20 V 11980 H 19980 V 20 Z");
        for (int i = 0; i < 200; i++)
        {
            path.Append(CultureInfo.InvariantCulture, $" M {random.Next(0, 19000)} {random.Next(0, 11000)} h 12 v {random.Next(200, 1000)} h -12 Z");
        }
        return path.ToString();
    }

    /// <summary>
    /// Adds the closing keys common to the records, so it must be called while an object is open.
    /// </summary>
    private static void Tail(JsonWriter w)
    {
        w.Num("application", 3); w.Num("created_at", 1767225600); w.Num("updated_at", 1767312000); w.Num("deleted", 0);
    }

    // A minimal writer for the generated text: keys are plain, texts need no escaping.
    private sealed class JsonWriter(StringBuilder text)
    {
        /// <summary>
        /// True while nothing has been written in the current container. One flag is enough without
        /// a stack: a container that closes is itself an item of its parent, so the flag is then
        /// false, even after an empty array.
        /// </summary>
        private bool _first = true;

        public void Open() { Separate(); text.Append('{'); _first = true; }
        public void Close() { text.Append('}'); _first = false; }
        public void Array(string key) { Key(key); text.Append('['); _first = true; }
        public void End() { text.Append(']'); _first = false; }
        public void Num(string key, long value) { Key(key); text.Append(value.ToString(CultureInfo.InvariantCulture)); }
        /// <summary>
        /// At most three decimals are written, so 52.3791 becomes 52.379 and 20000 stays 20000.
        /// </summary>
        public void Real(string key, double value) { Key(key); text.Append(value.ToString("0.###", CultureInfo.InvariantCulture)); }
        /// <summary>
        /// A quote or backslash in the value would break the JSON, so pass only plain text.
        /// </summary>
        public void Text(string key, string value) { Key(key); text.Append('"').Append(value).Append('"'); }
        public override string ToString() => text.ToString();

        private void Key(string key) { Separate(); text.Append('"').Append(key).Append("\":"); }
        /// <summary>
        /// Open, Num("id", 7), Num("city", 31), Close gives {"id":7,"city":31}: the first key finds
        /// the flag set and adds no comma, the second finds it cleared and adds one.
        /// </summary>
        private void Separate() { if (!_first) text.Append(','); _first = false; }
    }
}
