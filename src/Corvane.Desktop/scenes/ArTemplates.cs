using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.AR;
using Corvane.View.Host;
using Corvane.View.Model;
using Corvane.View.Route;
using Corvane.View.Scene;
using Corvane.View.UI;
using static Corvane.Desktop.Scenes.SpriteShapes;

namespace Corvane.Desktop.Scenes;

/// <summary>What the AR camera shows over the camera image, as templates and markers: the route line (blue, with
/// white chevrons flowing along the way), the turn arrows (white, with a head that shows near the turn), the
/// destination (a green ring on the floor, a pin over it within reach and a light beam seen from afar), the
/// floor-change bubble, the placer (a white ring on the surface the phone points at), the frame over a recognised
/// picture, the outlines of detected planes, the point cloud, the video surface, the face glasses and the north
/// marker. Everything lies in the tracked world, sized in metres for a person walking a corridor.</summary>
public static class ArTemplates
{
    /// <summary>Route line width, metres: clear on a corridor floor from eye height without covering it.</summary>
    public const float RouteLineWidth = 0.45f;
    /// <summary>Chevrons along the route line, per metre.</summary>
    private const float ChevronsPerMetre = 1.6f;
    private const float ArrowWidth = 0.28f;
    private const float ArrowHeadWidth = 0.75f;
    private const float ArrowHeadLength = 0.55f;
    /// <summary>Turn arrows lie this far above the route line, so they are never lost in it.</summary>
    private static readonly Vector3 ArrowLift = new(0f, 0.04f, 0f);
    /// <summary>A floor-change bubble stands this far above its arrow's turn point: about eye height over the floor.</summary>
    private static readonly Vector3 BubbleLift = new(0f, 1.5f, 0f);
    private const float PlacerRadius = 0.24f;
    private const float VideoStartSize = 0.1f; // metres across before the video grows onto its picture
    private const float SurfaceLift = 0.01f; // metres off the surface a marker lies on, so it does not flicker into it

    private static readonly Color RouteBlue = new(0.12f, 0.53f, 0.9f, 1f);
    private static readonly Color TargetGreen = new(0.18f, 0.72f, 0.35f, 1f);
    private static readonly Color PictureGreen = new(0f, 0.9f, 0.46f, 1f);
    private static readonly Color PointYellow = new(1f, 0.84f, 0.31f, 1f);

    /// <summary>Gives the route controller its templates and offsets and the host controller its placer, video
    /// player and north marker looks.</summary>
    public static void Attach(CVRouteController route, CVMainController controller)
    {
        ArgumentNullException.ThrowIfNull(route);
        ArgumentNullException.ThrowIfNull(controller);
        route.RouteLineTemplate = RouteLineTemplate();
        route.RouteArrowTemplate = RouteArrowTemplate();
        route.RouteTargetNodeTemplate = RouteTargetTemplate();
        route.uiRoutePointerBubbleTemplate = ViewInterfaceSetup.BubbleTemplate();
        route.uiRoutePointerBubbleOffset = BubbleLift;
        route.arrowOffset = ArrowLift;
        route.arrowPointerOffset = Vector3.Zero;

        controller.placerTemplate = PlacerTemplate();
        if (controller.mediaPlayerTemplate is { } video) ShowVideoSurface(video.SceneObject);
        if (controller.northPosTest is { } north) Show(north.SceneObject, MarkerMeshes.Ball(0.3f), Unlit(new Color(0.9f, 0.22f, 0.2f, 1f)));
    }

    /// <summary>The sprite for each direction word, as the route pointers hand them to the prompt and the bubbles.</summary>
    public static RoutePointerSprites[] PointerSprites() =>
        Enum.GetValues<RouteDirection>().Select(d => new RoutePointerSprites { Direction = d, Sprite = InterfaceSprites.ForDirection(d) }).ToArray();

    /// <summary>The route line: a ribbon on the floor with chevrons that flow along it.</summary>
    public static CurveLineRenderer RouteLineTemplate()
    {
        var template = SceneObject.CreateTemplate("Route Line");
        template.AddComponent<MeshFilter>();
        var material = new Material("Unlit/Texture") { Name = "Route Line", MainTexture = ChevronTexture() };
        material.MainTextureScale = new Vector2(1f, ChevronsPerMetre);
        template.AddComponent<MeshRenderer>().SharedMaterial = material;
        template.AddComponent<CVTextureShifter>();
        var line = template.AddComponent<CurveLineRenderer>();
        line.width = RouteLineWidth;
        line.normal = Vector3.Up;
        line.vertices = new List<Vector3>();
        return line;
    }

    /// <summary>A turn arrow: a white three-point ribbon, its head (the first child) a chevron that the drawing turns
    /// along the way out of the turn.</summary>
    public static CVRouteArrow RouteArrowTemplate()
    {
        var template = SceneObject.CreateTemplate("Route Arrow");
        template.AddComponent<MeshFilter>();
        Material white = Unlit(Color.White);
        template.AddComponent<MeshRenderer>().SharedMaterial = white;
        var line = template.AddComponent<CurveLineRenderer>();
        line.width = ArrowWidth;
        line.normal = Vector3.Up;
        line.vertices = new List<Vector3>();
        var head = Show(SceneObject.CreateTemplate("Arrow Head"), ArMeshes.ArrowHead(ArrowHeadWidth, ArrowHeadLength), white);
        head.Transform.SetParent(template.Transform, false);
        var arrow = template.AddComponent<CVRouteArrow>();
        arrow.routePointerSprites = PointerSprites();
        return arrow;
    }

    /// <summary>The destination: a green ring on the floor (the pointer's own object), a pin standing over it (its
    /// first child: shown as the user comes near) and a beam of light rising from it, seen from afar.</summary>
    public static Transform RouteTargetTemplate()
    {
        var template = Show(SceneObject.CreateTemplate("Route Target"), ArMeshes.Ring(0.45f, 0.6f), Unlit(TargetGreen));
        var pin = Show(SceneObject.CreateTemplate("Pin"), MarkerMeshes.Pin(0.16f, 0.9f), Unlit(TargetGreen));
        pin.Transform.SetParent(template.Transform, false);
        var head = Show(SceneObject.CreateTemplate("Head"), MarkerMeshes.Ball(0.2f), Unlit(TargetGreen));
        head.Transform.SetParent(pin.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 1.05f, 0f);

        var beamMaterial = Unlit(new Color(TargetGreen.R, TargetGreen.G, TargetGreen.B, 0.55f));
        beamMaterial.ShaderName = "Unlit/Transparent";
        beamMaterial.SetFloat(Material.ModeProperty, Material.TransparentMode);
        beamMaterial.MainTexture = PulseTexture();
        var beam = Show(SceneObject.CreateTemplate("Beam"), ArMeshes.Beam(0.5f, 3f), beamMaterial);
        beam.AddComponent<CVGradientPulsar>().speed = 0.6f;
        beam.Transform.SetParent(template.Transform, false);

        var pointer = template.AddComponent<CVRoutePointer>();
        pointer.routePointerSprites = PointerSprites();
        return template.Transform;
    }

    /// <summary>The placer: a white ring with a dot in its middle, lying on the surface it was put on.</summary>
    public static SceneObject PlacerTemplate()
    {
        var template = SceneObject.CreateTemplate("Placer");
        template.AddComponent<CVPlacer>();
        Material white = Unlit(new Color(1f, 1f, 1f, 0.9f));
        var ring = Show(SceneObject.CreateTemplate("Ring"), ArMeshes.Ring(PlacerRadius * 0.78f, PlacerRadius), white);
        ring.Transform.SetParent(template.Transform, false);
        ring.Transform.LocalPosition = new Vector3(0f, SurfaceLift, 0f);
        var dot = Show(SceneObject.CreateTemplate("Dot"), ArMeshes.Disc(PlacerRadius * 0.18f), white);
        dot.Transform.SetParent(template.Transform, false);
        dot.Transform.LocalPosition = new Vector3(0f, SurfaceLift, 0f);
        return template;
    }

    /// <summary>The frame over a recognised picture: the visualiser's object takes the picture's size, its child the
    /// frame of it, just in front of the picture.</summary>
    public static SceneObject ImageVisualizerTemplate()
    {
        var template = SceneObject.CreateTemplate("Image Visualizer");
        template.AddComponent<TrackedImageVisualizer>();
        var frame = Show(SceneObject.CreateTemplate("Frame"), ArMeshes.SquareFrame(0.06f), Unlit(PictureGreen));
        frame.Transform.SetParent(template.Transform, false);
        frame.Transform.LocalPosition = new Vector3(0f, SurfaceLift, 0f);
        return template;
    }

    /// <summary>A detected plane's outline, drawn as a light line just above the plane.</summary>
    public static SceneObject PlaneTemplate()
    {
        var material = Unlit(new Color(1f, 1f, 1f, 0.75f));
        material.SetFloat(Material.ModeProperty, Material.TransparentMode);
        var template = Show(SceneObject.CreateTemplate("Plane Visualizer"), new Mesh(), material);
        template.AddComponent<TrackedPlaneVisualizer>();
        return template;
    }

    /// <summary>Draws the point cloud that the tracking controller writes into the mesh of its own object.</summary>
    public static void ShowPointCloud(SceneObject controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (controller.GetComponent<MeshFilter>() is null) controller.AddComponent<MeshFilter>().Mesh = new Mesh();
        controller.AddComponent<MeshRenderer>().SharedMaterial = Unlit(PointYellow);
    }

    /// <summary>A pair of dark glasses, put on each tracked face.</summary>
    public static SceneObject GlassesTemplate()
    {
        const float lens = 0.026f, apart = 0.034f;
        var template = SceneObject.CreateTemplate("Glasses");
        Material dark = Unlit(new Color(0.1f, 0.1f, 0.12f, 1f));
        foreach (float side in new[] { -apart, apart })
        {
            var rim = Show(SceneObject.CreateTemplate("Lens"), ArMeshes.Disc(lens), dark);
            rim.Transform.SetParent(template.Transform, false);
            rim.Transform.LocalPosition = new Vector3(side, 0f, 0f);
            rim.Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f); // upright, facing the way the face looks
        }
        var bridge = Show(SceneObject.CreateTemplate("Bridge"), ArMeshes.Quad(), dark);
        bridge.Transform.SetParent(template.Transform, false);
        bridge.Transform.LocalRotation = Quaternion.Euler(90f, 0f, 0f);
        bridge.Transform.LocalScale = new Vector3(2f * (apart - lens) + 0.004f, 1f, 0.006f);
        return template;
    }

    // The video player's surface: a square in the picture's plane. Once the picture is tracked the player is scaled
    // to (−width, 1, −width × the video's height / width) of the picture, x and z turned over, so the square's
    // picture is laid on half turned and shows upright. It starts a tenth of a metre across, turned over alike, and
    // grows from there to the picture's size.
    private static void ShowVideoSurface(SceneObject video)
    {
        MeshFilter filter = video.GetComponent<MeshFilter>() ?? video.AddComponent<MeshFilter>();
        filter.Mesh = ArMeshes.Quad(halfTurned: true);
        video.Transform.LocalScale = new Vector3(-VideoStartSize, 1f, -VideoStartSize);
        if (video.GetComponent<MeshRenderer>() is null) video.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Texture");
    }

    private static SceneObject Show(SceneObject target, Mesh mesh, Material material)
    {
        (target.GetComponent<MeshFilter>() ?? target.AddComponent<MeshFilter>()).SharedMesh = mesh;
        (target.GetComponent<MeshRenderer>() ?? target.AddComponent<MeshRenderer>()).SharedMaterial = material;
        return target;
    }

    private static Material Unlit(Color colour)
    {
        var material = new Material("Unlit/Color") { Color = colour };
        if (colour.A < 1f) material.SetFloat(Material.ModeProperty, Material.TransparentMode);
        return material;
    }

    // One tile of the route line: the route's blue with a white chevron pointing along the line (+v), repeated along
    // it and scrolled by the line's texture shifter.
    private static Texture2D ChevronTexture()
    {
        const int size = 64;
        Texture2D texture = new SpritePainter(size, size)
            .Fill(Rectangle(0f, 0f, size, size), RouteBlue)
            .Fill(Polyline(6f, 14f, 18f, 32f, 40f, 50f, 18f), new Color(1f, 1f, 1f, 0.9f))
            .ToTexture("route chevrons");
        texture.WrapMode = TextureWrapMode.Repeat;
        return texture;
    }

    // A gradient that fades upwards, repeated along the beam's height and scrolled by its pulsar.
    private static Texture2D PulseTexture()
    {
        const int height = 64;
        var texture = new Texture2D(4, height) { Name = "beam pulse", WrapMode = TextureWrapMode.Repeat };
        for (int y = 0; y < height; y++)
        {
            float fade = 1f - y / (float)height;
            for (int x = 0; x < 4; x++) texture.SetPixel(x, y, new Color(1f, 1f, 1f, 0.25f + 0.75f * fade * fade));
        }
        texture.Apply();
        return texture;
    }
}
