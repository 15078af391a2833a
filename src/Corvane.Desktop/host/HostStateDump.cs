/*
 * Builds a one-line JSON snapshot of the view by reading live objects and writing them straight to
 * a Utf8JsonWriter, with no intermediate data classes. Describe opens the root object, writes the
 * frame and controller values itself, then passes the same writer to a helper for each larger
 * section. Every helper must leave the JSON balanced, closing just what it opened, because the
 * next section continues from there. The class keeps no state between calls. Objects that are
 * missing or destroyed show up as null, false, zero, an empty array or an absent key, depending on
 * the section.
 */
using System.Text.Json;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;
using Corvane.View.AR;
using Corvane.View.Host;
using Corvane.View.Model;
using Corvane.View.Route;
using Corvane.View.Scene;
using Corvane.View.UI;

namespace Corvane.Desktop.Host;

/// <summary>The view's state as one line of JSON, for a host developer and for checks: the controller's records by id
/// and its flags; the model (floors with the positions of their holders, the route line's points, the target, the user
/// and ghost markers); the AR camera's pose; the AR route (its relocalisation pose and up axis, line points, arrows and
/// target pointer with their state, route anchors); the distance left with the progress panel's and the prompt's
/// texts; the AR assets with what is shown of them (tracked picture, model, video); and the reference pictures the
/// tracking service looks for. Positions are world positions in metres, rounded to millimetres.</summary>
public static class HostStateDump
{
    /// <summary>
    /// The frame and time come from the world passed in, while nearly everything else hangs off the
    /// static main controller. The result therefore describes one view only when that controller
    /// belongs to this world. A null world throws.
    /// </summary>
    public static string Describe(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var c = CVMainController.MainController;
        using var stream = new MemoryStream();
        // This inner block disposes the writer, which flushes its buffered bytes into the stream,
        // before the stream is read below. Reading the stream inside the block could return
        // cut-off JSON. The writer's default options add no indentation, which keeps the result on
        // one line.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", world.Clock.FrameCount);
            json.WriteNumber("time", Math.Round(world.Clock.TimeAsDouble, 3));
            // Without a live controller the dump holds just frame, time and a null "controller",
            // so a reader should test that key before looking for any other.
            if (c is null || !SceneObject.IsAlive(c))
            {
                json.WriteNull("controller");
            }
            else
            {
                json.WriteString("controller", c.GetType().Name);
                if (c.building is { } b) json.WriteNumber("building", b.Id);
                else json.WriteNull("building");
                // The node is read once and used for both flags here and the "model" section
                // below. With no node both flags are false and "model" is left out.
                var node = c.buildingNode;
                json.WriteBoolean("buildingPlaced", node is not null && node.IsBuildingPlaced);
                json.WriteBoolean("buildingShown", node is not null && node.SceneObject.ActiveInHierarchy);
                // X and Y are written as stored, together with their floor's id, and do not pass
                // through the rounding that Point applies.
                if (c.userPosition is { } p)
                {
                    json.WriteStartObject("userPosition");
                    json.WriteNumber("floor", p.FloorId);
                    json.WriteNumber("x", p.X);
                    json.WriteNumber("y", p.Y);
                    json.WriteEndObject();
                }
                else
                {
                    json.WriteNull("userPosition");
                }
                // A missing route list counts as 0 segments, so 0 does not tell "no list" from
                // "empty list".
                json.WriteNumber("routeSegments", c.routeInfos?.Count ?? 0);
                Ids(json, "mapARPoints", c.mapARPoints.Select(x => x.Id));
                Ids(json, "geoARPoints", c.geoARPoints.Select(x => x.Id));
                Ids(json, "mapARAssets", c.mapARAssets.Select(x => x.Id));
                Ids(json, "geoARAssets", c.geoARAssets.Select(x => x.Id));
                json.WriteNumber("mapARAssetJobs", c.mapARAssetJobs.Count);
                json.WriteNumber("geoARAssetJobs", c.geoARAssetJobs.Count);
                json.WriteBoolean("isLoadingMapARAssets", c.isLoadingMapARAssets);
                json.WriteBoolean("isLoadingGeoARAssets", c.isLoadingGeoARAssets);
                json.WriteBoolean("isPaused", c.isPaused);
                // The property pattern fails for null as well as for a destroyed camera; in both
                // cases "camera" and "arCamera" are absent rather than null.
                if (c.firstPersonCamera is { IsDestroyed: false } camera)
                {
                    // Kept as a plain position for scripts that read it so; the pose follows in "arCamera".
                    Point(json, "camera", camera.Transform.Position);
                    json.WriteStartObject("arCamera");
                    Point(json, "position", camera.Transform.Position);
                    Point(json, "forward", camera.Transform.Forward);
                    Point(json, "up", camera.Transform.Up);
                    json.WriteBoolean("enabled", camera.IsActiveAndEnabled);
                    json.WriteEndObject();
                }
                if (node is not null) Model(json, node);
                if (c.routeController is { IsDestroyed: false } route) ArRoute(json, route);
                if (c.uiController is { IsDestroyed: false } ui) Progress(json, ui);
                json.WriteStartObject("arAssets");
                Assets(json, "map", c.mapARAssets, c);
                Assets(json, "geo", c.geoARAssets, c);
                json.WriteEndObject();
                ReferenceImages(json, world, c);
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Model(Utf8JsonWriter json, CVBuildingNode node)
    {
        json.WriteStartObject("model");
        json.WriteStartArray("floors");
        // The array is opened and closed outside this test, so a missing floors node gives an
        // empty "floors" array and the key is still there.
        if (node.FloorsNode is { IsDestroyed: false } floors)
        {
            for (int i = 0; i < floors.ChildCount; i++)
            {
                Transform holder = floors.GetChild(i);
                json.WriteStartObject();
                json.WriteString("name", holder.SceneObject.Name);
                Point(json, "position", holder.Position);
                json.WriteBoolean("shown", holder.SceneObject.ActiveInHierarchy);
                json.WriteEndObject();
            }
        }
        json.WriteEndArray();
        json.WriteStartArray("routeLine");
        if (node.PathNode is { IsDestroyed: false } path)
        {
            // Vertices are stored relative to their line's transform, so each is converted to
            // world space. The points of several lines run on in one flat array with nothing to
            // mark where one line ends. A line without vertices adds nothing.
            foreach (CurveLineRenderer line in path.SceneObject.GetComponentsInChildren<CurveLineRenderer>())
                foreach (Vector3 v in line.vertices ?? new List<Vector3>()) PointValue(json, line.Transform.TransformPoint(v));
        }
        json.WriteEndArray();
        Marker(json, "target", node.TargetNode);
        Marker(json, "user", node.UserNode?.Transform);
        Marker(json, "ghost", node.GhostNode);
        json.WriteEndObject();
    }

    private static void ArRoute(Utf8JsonWriter json, CVRouteController route)
    {
        json.WriteStartObject("arRoute");
        // Both node keys are absent when there is no live route node, while the line, pointers and
        // anchors below are still written.
        if (route.RouteNode is { IsDestroyed: false } routeNode)
        {
            Point(json, "nodePosition", routeNode.Position);
            Point(json, "nodeUp", routeNode.Up);
        }
        json.WriteStartArray("line");
        if (route.RouteNodeChild is { IsDestroyed: false } child)
        {
            foreach (CurveLineRenderer line in child.SceneObject.GetComponentsInChildren<CurveLineRenderer>())
            {
                // Arrows carry a curve line of their own; they are skipped here so that their
                // outlines do not mix with the route's points. They are reported under "pointers"
                // instead.
                if (line.GetComponent<CVRouteArrow>() is not null) continue;
                foreach (Vector3 v in line.vertices ?? new List<Vector3>()) PointValue(json, line.Transform.TransformPoint(v));
            }
        }
        json.WriteEndArray();
        json.WriteStartArray("pointers");
        foreach (CVRoutePointer pointer in route.Pointers)
        {
            // Skipped entries leave no gap, so a position in this JSON array may differ from the
            // index in route.Pointers.
            if (pointer is null || pointer.IsDestroyed) continue;
            json.WriteStartObject();
            // Any pointer that is not a CVRouteArrow is reported as "target".
            json.WriteString("kind", pointer is CVRouteArrow ? "arrow" : "target");
            json.WriteString("direction", pointer.RouteInfo?.Direction ?? "");
            Point(json, "position", pointer.Position);
            json.WriteBoolean("active", pointer.isActive);
            json.WriteBoolean("bubble", SceneObject.IsAlive(pointer.UiRoutePointerBubble) && pointer.UiRoutePointerBubble!.ActiveInHierarchy);
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteStartArray("anchors");
        // No anchor is skipped, so positions in this array match the indices of route.Anchors.
        foreach (CVRouteAnchor anchor in route.Anchors) PointValue(json, anchor.position);
        json.WriteEndArray();
        json.WriteNumber("lastAnchorIndex", route.LastAnchorIndex);
        Point(json, "userPositionOnLine", route.UserPositionOnLine);
        json.WriteEndObject();
    }

    /// <summary>
    /// The panel and the prompt are tested separately, so either can be reported without the other;
    /// with neither, "progress" is an empty object.
    /// </summary>
    private static void Progress(Utf8JsonWriter json, CVUIController ui)
    {
        json.WriteStartObject("progress");
        if (ui.uiRouteProgressDescription is { IsDestroyed: false } panel)
        {
            // The number comes from the panel's own value and the texts below from its labels, so
            // a check can compare the two.
            json.WriteNumber("distanceLeft", Math.Round(panel.distanceLeft, 3));
            json.WriteBoolean("shown", panel.SceneObject.ActiveInHierarchy);
            Text(json, "distanceText", panel.distanceLeftLabel);
            Text(json, "arrivalText", panel.estimateArrivalTimeLabel);
            Text(json, "timeLeftText", panel.estimateTimeLeftLabel);
            if (panel.progressBarSlider is { IsDestroyed: false } bar) json.WriteNumber("bar", Math.Round(bar.NormalizedValue, 3));
        }
        if (ui.uiNearestArrowPrompt is { IsDestroyed: false } prompt)
        {
            json.WriteString("prompt", prompt.Text);
            json.WriteBoolean("promptShown", prompt.SceneObject.ActiveInHierarchy);
        }
        json.WriteEndObject();
    }

    private static void Assets(Utf8JsonWriter json, string name, List<CVARAsset> assets, CVMainController c)
    {
        json.WriteStartArray(name);
        foreach (CVARAsset asset in assets)
        {
            json.WriteStartObject();
            json.WriteNumber("id", asset.Id);
            json.WriteString("uuid", asset.UUID);
            json.WriteBoolean("tracking", asset.IsTracking);
            // "model" and "video" are present only while their object is alive; an asset with
            // neither still gets its id, uuid and tracking flag.
            if (SceneObject.IsAlive(asset.BundleObject))
            {
                json.WriteStartObject("model");
                json.WriteBoolean("shown", asset.BundleObject!.ActiveInHierarchy);
                Point(json, "position", asset.BundleObject.Transform.Position);
                json.WriteEndObject();
            }
            if (SceneObject.IsAlive(asset.VideoPlayer))
            {
                CVVideoPlayer video = asset.VideoPlayer!;
                json.WriteStartObject("video");
                json.WriteBoolean("shown", video.SceneObject.ActiveInHierarchy);
                json.WriteBoolean("prepared", video.IsPrepared);
                json.WriteBoolean("playing", video.IsPlaying);
                json.WriteNumber("framesShown", video.VideoPlayer?.FramesShown ?? 0);
                Point(json, "scale", video.Transform.LocalScale);
                json.WriteEndObject();
            }
            // The asset's map point must be the very same object as the last tracked one, not
            // merely an equal one. The key is written only when true, so its absence means false.
            // A null last tracked point matches nothing, since the found point is not null here.
            if (c.findMapARPointByAsset(asset) is { } point && ReferenceEquals(point, c.lastTrackedMapARPoint))
                json.WriteBoolean("lastTracked", true);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    // What the tracking service is looking for: on iOS the list last written into the run configuration, on Android
    // the names in the session's reference-image database.
    private static void ReferenceImages(Utf8JsonWriter json, World world, CVMainController c)
    {
        // The key depends on the platform: a single string or null on iOS, an array of names on
        // Android. Any other controller, or an Android one without a live session, writes neither
        // key.
        switch (c)
        {
            case CVARKitController ios:
                if (ios.ReferenceImageList is { } list) json.WriteString("referenceImageList", list);
                else json.WriteNull("referenceImageList");
                break;
            case CVARCoreController android when android.ARCoreSession is { IsDestroyed: false } session:
                json.WriteStartArray("referenceImages");
                var database = session.Configuration.ImageDatabase;
                for (int i = 0; i < database.Count; i++) json.WriteStringValue(database[i].Name);
                json.WriteEndArray();
                break;
        }
    }

    private static void Marker(Utf8JsonWriter json, string name, Transform? marker)
    {
        // Null stands for a marker that is missing, destroyed or hidden, and the reader cannot
        // tell which. The destroyed test comes before the marker's scene object is touched.
        if (marker is null || marker.IsDestroyed || !marker.SceneObject.ActiveInHierarchy) json.WriteNull(name);
        else Point(json, name, marker.Position);
    }

    private static void Text(Utf8JsonWriter json, string name, UiText? label)
    {
        // A missing label leaves its key out, whereas a live label with empty text still writes
        // the key.
        if (label is { IsDestroyed: false }) json.WriteString(name, label.Text);
    }

    /// <summary>
    /// For use inside an object, where a value needs a name; inside an array, call PointValue
    /// directly, as the writer rejects a property name there.
    /// </summary>
    private static void Point(Utf8JsonWriter json, string name, Vector3 v)
    {
        json.WritePropertyName(name);
        PointValue(json, v);
    }

    /// <summary>
    /// Writes x, y, z in that order, so (1.23456, 0, -2) becomes [1.235,0,-2]. The components must
    /// be finite, because the writer throws on NaN and infinity.
    /// </summary>
    private static void PointValue(Utf8JsonWriter json, Vector3 v)
    {
        json.WriteStartArray();
        json.WriteNumberValue(Math.Round(v.X, 3));
        json.WriteNumberValue(Math.Round(v.Y, 3));
        json.WriteNumberValue(Math.Round(v.Z, 3));
        json.WriteEndArray();
    }

    /// <summary>
    /// The callers pass lazy Select queries, so the controller's lists are walked here, while
    /// writing. Ids keep the list's order and duplicates stay.
    /// </summary>
    private static void Ids(Utf8JsonWriter json, string name, IEnumerable<long> ids)
    {
        json.WriteStartArray(name);
        foreach (long id in ids) json.WriteNumberValue(id);
        json.WriteEndArray();
    }
}
