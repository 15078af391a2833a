using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;
using Corvane.View.Scene;

namespace Corvane.Desktop.Scenes;

/// <summary>Keeps the model's marks readable on screen whatever the venue's size and the camera's distance: the route
/// line at least <see cref="MinimumLinePixels"/> wide (never thinner than the venue's own line thickness), the user and
/// target markers and the floor badges at a fixed size in pixels, and the floor badges apart: when storeys stand too
/// close on screen for their badges, each badge is moved sideways, away from the model, far enough to clear the one
/// below it. Runs after the frame's updates, before the frame is drawn.</summary>
public sealed class ModelViewLegibility : Behaviour
{
    /// <summary>Name of the child of a marker that holds its look, standing on the marker's floor point.</summary>
    public const string MarkerLookName = "Look";
    public const float MinimumLinePixels = 3.5f;
    public const float UserMarkerPixels = 40f;
    public const float TargetMarkerPixels = 48f;
    public const float BadgePixels = 26f;
    /// <summary>Heights of the marker looks as built, metres.</summary>
    public const float UserMarkerHeight = CVBuildingNode.EyeHeight + 0.9f, TargetMarkerHeight = 5.5f;

    // The line is rebuilt only when its width is off by more than this share, so small camera moves cost nothing.
    private const float WidthTolerance = 0.2f;

    public CVBuildingNode? Building;
    /// <summary>The camera the model is seen through; the main camera when null.</summary>
    public Camera? View;

    private readonly Dictionary<MeshTextLabel, Vector3> labelPlaces = [];

    protected internal override void LateUpdate()
    {
        if (Building is not { IsBuildingPlaced: true } node || node.BuildingTransform is not { } model || node.Building is not { } venue) return;
        Camera? camera = View is { IsDestroyed: false, Enabled: true } view ? view : Camera.Main;
        if (camera is null || camera.PixelHeight <= 0) return;
        float modelScale = model.TransformVector(Vector3.Right).Magnitude;
        float distance = Vector3.Distance(camera.Transform.Position, model.Position);
        if (!(modelScale > 0f) || !float.IsFinite(modelScale) || !(distance > 0f)) return;
        // Metres of the model one pixel spans at the model's distance.
        float metresPerPixel = 2f * distance * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad) / camera.PixelHeight / modelScale;

        if (node.PathNode is { } path)
        {
            float width = MathF.Max(venue.PathLineThickness, MinimumLinePixels * metresPerPixel);
            foreach (CurveLineRenderer line in path.SceneObject.GetComponentsInChildren<CurveLineRenderer>(false))
            {
                if (MathF.Abs(line.width - width) <= width * WidthTolerance) continue;
                line.width = width;
                line.Invalidate();
            }
        }
        SizeLook(node.UserNode?.Transform, UserMarkerPixels * metresPerPixel / UserMarkerHeight);
        SizeLook(node.TargetNode, TargetMarkerPixels * metresPerPixel / TargetMarkerHeight);
        if (node.FloorsNode is { } floors) LayOutBadges(floors, camera, metresPerPixel);
    }

    private static void SizeLook(Transform? marker, float scale)
    {
        if (marker is null || !float.IsFinite(scale) || scale <= 0f) return;
        for (int i = 0; i < marker.ChildCount; i++)
        {
            Transform child = marker.GetChild(i);
            if (child.SceneObject.Name == MarkerLookName) child.LocalScale = Vector3.One * scale;
        }
    }

    private void LayOutBadges(Transform floors, Camera camera, float metresPerPixel)
    {
        MeshTextLabel[] labels = floors.SceneObject.GetComponentsInChildren<MeshTextLabel>(false);
        if (labels.Length == 0) return;
        float scale = BadgePixels * metresPerPixel / (ViewScene.FloorLabelSize * 2f * ViewScene.BadgeRadius);
        if (!float.IsFinite(scale) || scale <= 0f) return;
        Vector3 centre = camera.WorldToScreenPoint(Building!.BuildingTransform!.Position);
        Vector3 right = camera.Transform.Right;
        float pixelsPerUnit = 1f / (metresPerPixel * Building.BuildingTransform.TransformVector(Vector3.Right).Magnitude);
        // Back to where the model put them, then apart from the badge below, in storey order.
        Vector2? below = null;
        float shift = 0f;
        foreach (MeshTextLabel label in labels)
        {
            if (!labelPlaces.TryGetValue(label, out Vector3 place)) labelPlaces[label] = place = label.Transform.LocalPosition;
            label.Transform.LocalPosition = place;
            label.Transform.LocalScale = Vector3.One * scale;
            Vector3 screen = camera.WorldToScreenPoint(label.Transform.Position);
            float away = screen.X >= centre.X ? 1f : -1f;
            if (below is { } previous)
            {
                float rise = MathF.Abs(screen.Y - previous.Y);
                if (rise < BadgePixels) shift += MathF.Sqrt(BadgePixels * BadgePixels - rise * rise) + 1f;
                else shift = 0f;
            }
            if (shift > 0f && label.Transform.Parent is { } holder)
                label.Transform.LocalPosition = place + holder.InverseTransformVector(right * (away * shift / pixelsPerUnit));
            below = new Vector2(screen.X, screen.Y);
        }
        if (labelPlaces.Count > labels.Length * 2) labelPlaces.Clear(); // labels of models drawn before
    }
}
