using Corvane.Engine.AR;
using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Timing;
using Corvane.Simulation.Scenarios;
using Corvane.Simulation.Surroundings;

namespace Corvane.Simulation.Device;

/// <summary>The simulated phone: its camera's pose in the simulated world, driven by a scripted path while one runs,
/// else by keyboard and mouse while its AR camera is on (the "Horizontal" and "Vertical" axes walk, Q and E lower and
/// raise the phone, the mouse turns it while the right button is held). As on a phone, the tracked pose (<see cref="Position"/>,
/// <see cref="Rotation"/>) is relative to the tracking session's origin, and the scene sees it through that origin:
/// once a frame the device writes the origin times the tracked pose to the AR camera's transform. The session's
/// frame is the simulated world's own; the origin starts at the scene's origin, so the two agree until something
/// moves the AR camera. Such a move lasts: the device takes it as a new origin (the moved camera's pose is the origin
/// times the tracked pose it had), and tracking goes on from the moved pose. Whatever the services report (pictures,
/// planes, anchors, points, hits) is in the scene's frame through <see cref="ToScene(Pose)"/>. <see cref="Lens"/> is
/// the phone's camera itself, at the tracked pose in the simulated world, with the AR camera's optics: what it sees is
/// what the services recognise and what the camera image shows. The tracked pose is published in
/// <see cref="DevicePose"/> for the sensors. The first caller in a frame advances the device (its own update, or a
/// tracking service asking for the frame's pose), so the order of updates never gives a stale pose.</summary>
public sealed class SimulatedDevice : Behaviour
{
    /// <summary>Walking speed, metres a second.</summary>
    public float WalkSpeed = 1.4f;

    /// <summary>Degrees of turn per pixel of mouse movement.</summary>
    public float MouseDegreesPerPixel = 0.25f;

    /// <summary>The AR camera the device moves; the camera on this object when not set.</summary>
    public Camera? ArCamera;

    /// <summary>The phone camera's field of view along the screen's long side, degrees; when set, the device gives the
    /// AR camera the vertical field of view that keeps it so in any screen shape (upright or turned). Null leaves the
    /// camera's own.</summary>
    public float? LongSideFieldOfView;

    /// <summary>A move of the AR camera by less than this (metres, or degrees of turn) is rounding, not a move.</summary>
    public const float MoveTolerance = 1e-4f;

    private ScriptedPath? path;
    private Camera? lens;
    private bool written;
    private Vector3 writtenPosition;
    private Quaternion writtenRotation = Quaternion.Identity;
    private double pathStart;
    private float yaw;
    private float pitch;
    private int advancedFrame = -1;
    private Vector3 lastMouse;
    private bool mouseHeld;

    public Vector3 Position { get; private set; }

    public Quaternion Rotation { get; private set; } = Quaternion.Identity;

    /// <summary>How fast the device moved and turned in the last frame (metres and degrees a second).</summary>
    public float Speed { get; private set; }

    public float TurnRate { get; private set; }

    /// <summary>The camera the device moves, or null.</summary>
    public Camera? Camera => ArCamera is { IsDestroyed: false } ? ArCamera : GetComponent<Camera>();

    /// <summary>Where the tracking session's frame sits in the scene: the scene pose of the session's origin.</summary>
    public Pose SessionOrigin { get; private set; } = Pose.Identity;

    /// <summary>The phone's own camera: at the tracked pose in the simulated world, with the AR camera's field of
    /// view, clip planes and pixel size, updated whenever the pose is. A camera handed in (the camera image) serves,
    /// else the device makes a camera of its own that draws nothing.</summary>
    public Camera Lens
    {
        get
        {
            if (lens is null || lens.IsDestroyed)
            {
                var holder = new SceneObject("Device Lens");
                lens = holder.AddComponent<Camera>();
                lens.Enabled = false;
                PlaceLens();
            }
            return lens;
        }
        set
        {
            lens = value;
            PlaceLens();
        }
    }

    /// <summary>The scene pose of <paramref name="sessionPose"/>, a pose in the session's frame.</summary>
    public Pose ToScene(Pose sessionPose) => SessionOrigin.Then(sessionPose);

    public Vector3 ToScene(Vector3 sessionPoint) => SessionOrigin.Position + SessionOrigin.Rotation * sessionPoint;

    /// <summary>The session-frame pose of <paramref name="scenePose"/>.</summary>
    public Pose ToSession(Pose scenePose) => SessionOrigin.Relative(scenePose);

    public Vector3 ToSession(Vector3 scenePoint) => Quaternion.Inverse(SessionOrigin.Rotation) * (scenePoint - SessionOrigin.Position);

    /// <summary>The scene pose of the tracked pose: where the AR camera stands.</summary>
    public Pose ScenePose => ToScene(new Pose(Position, Rotation));

    /// <summary>Whether a scripted path drives the device at present.</summary>
    public bool IsOnPath => path is not null;

    /// <summary>Puts the device at the scenario's start pose and starts its path, if it has one.</summary>
    public void Load(Scenario scenario, SimulatedWorld world)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        ArgumentNullException.ThrowIfNull(world);
        ScenarioPose start = scenario.Start ?? new ScenarioPose { Floor = world.Storeys[0].FloorId };
        SessionOrigin = Pose.Identity;
        written = false;
        SetPose(world.PoseToWorld(start), start.Yaw, start.Pitch);
        path = null;
        if (scenario.Path is { Count: > 0 } poses)
        {
            var timed = poses.Select(p => new TimedPose(p.Time, world.PoseToWorld(p), SimulatedWorld.PoseRotation(p.Yaw, p.Pitch))).ToList();
            FollowPath(new ScriptedPath(timed, scenario.PathLoop));
        }
    }

    /// <summary>Starts walking <paramref name="walk"/> from now (engine time); null hands control back to keyboard
    /// and mouse.</summary>
    public void FollowPath(ScriptedPath? walk)
    {
        path = walk;
        pathStart = SceneObject.World.Clock.TimeAsDouble;
    }

    /// <summary>Places the device looking along yaw <paramref name="yawDegrees"/> (0 along +z), tilted down by
    /// <paramref name="pitchDegrees"/>, and publishes the pose at once.</summary>
    public void SetPose(Vector3 position, float yawDegrees, float pitchDegrees)
    {
        TakeCameraMove();
        Position = position;
        yaw = yawDegrees;
        pitch = Math.Clamp(pitchDegrees, -85f, 85f);
        Rotation = Quaternion.Euler(pitch, yaw, 0f);
        Publish();
    }

    protected override void Update() => Advance();

    /// <summary>Brings the pose up to this frame (once a frame; later calls in the same frame do nothing).</summary>
    public void Advance()
    {
        Clock clock = SceneObject.World.Clock;
        if (advancedFrame == clock.FrameCount) return;
        advancedFrame = clock.FrameCount;
        TakeCameraMove();
        Vector3 before = Position;
        Quaternion turnedFrom = Rotation;
        if (path is not null)
        {
            float t = (float)(clock.TimeAsDouble - pathStart);
            TimedPose pose = path.PoseAt(t);
            Position = pose.Position;
            Rotation = pose.Rotation;
            Vector3 euler = Rotation.EulerAngles;
            yaw = euler.Y;
            pitch = MathUtil.DeltaAngle(0f, euler.X);
            if (path.IsOver(t)) path = null;
        }
        else if (Camera is not { } shown || shown.Enabled)
        {
            Steer(clock.FrameDeltaTime);
        }
        else
        {
            // The phone's screen is not shown (another view has the keys and the mouse): the phone is held still.
            mouseHeld = false;
        }
        float dt = clock.FrameDeltaTime;
        Speed = dt > 0f ? (Position - before).Magnitude / dt : 0f;
        TurnRate = dt > 0f ? Quaternion.Angle(turnedFrom, Rotation) / dt : 0f;
        Publish();
    }

    private void Steer(float dt)
    {
        Vector3 mouse = Input.MousePosition;
        bool held = Input.GetMouseButton(1);
        if (held && mouseHeld)
        {
            Vector3 moved = mouse - lastMouse;
            yaw = MathUtil.Repeat(yaw + moved.X * MouseDegreesPerPixel, 360f);
            pitch = Math.Clamp(pitch - moved.Y * MouseDegreesPerPixel, -85f, 85f);
        }
        mouseHeld = held;
        lastMouse = mouse;
        Rotation = Quaternion.Euler(pitch, yaw, 0f);

        Quaternion heading = Quaternion.Euler(0f, yaw, 0f);
        Vector3 walk = heading * Vector3.Forward * InputAxes.GetAxis(InputAxes.Vertical) + heading * Vector3.Right * InputAxes.GetAxis(InputAxes.Horizontal);
        float lift = (Input.GetKey(KeyCode.E) ? 1f : 0f) - (Input.GetKey(KeyCode.Q) ? 1f : 0f);
        Position += (walk.Normalized + Vector3.Up * lift) * (WalkSpeed * dt);
    }

    /// <summary>Re-bases the session on a move of the AR camera since the device last wrote it: the new origin puts
    /// the tracked pose of that moment where the camera was moved to.</summary>
    private void TakeCameraMove()
    {
        if (!written || Camera is not { } camera) return;
        Vector3 at = camera.Transform.Position;
        Quaternion turned = camera.Transform.Rotation;
        if ((at - writtenPosition).Magnitude <= MoveTolerance && Quaternion.Angle(turned, writtenRotation) <= MoveTolerance) return;
        Quaternion rotation = (turned * Quaternion.Inverse(Rotation)).Normalized;
        SessionOrigin = new Pose(at - rotation * Position, rotation);
    }

    /// <summary>The vertical field of view (degrees) of a camera of <paramref name="aspect"/> (width over height) whose
    /// long side spans <paramref name="longSide"/> degrees.</summary>
    public static float VerticalFieldOfView(float longSide, float aspect)
    {
        if (!(aspect > 1f)) return longSide;
        float half = MathF.Tan(longSide * 0.5f * MathUtil.Deg2Rad) / aspect;
        return 2f * MathF.Atan(half) * MathUtil.Rad2Deg;
    }

    private void Publish()
    {
        if (Camera is { } camera)
        {
            if (LongSideFieldOfView is float longSide) camera.FieldOfView = VerticalFieldOfView(longSide, camera.Aspect);
            Pose scene = ScenePose;
            camera.Transform.SetPositionAndRotation(scene.Position, scene.Rotation);
            writtenPosition = camera.Transform.Position;
            writtenRotation = camera.Transform.Rotation;
            written = true;
        }
        PlaceLens();
        DevicePose.Publish(Position, Rotation, SceneObject.World.Clock.TimeAsDouble);
    }

    private void PlaceLens()
    {
        if (lens is null || lens.IsDestroyed) return;
        lens.Transform.SetPositionAndRotation(Position, Rotation);
        if (Camera is not { } camera) return;
        lens.FieldOfView = camera.FieldOfView;
        lens.NearClip = camera.NearClip;
        lens.FarClip = camera.FarClip;
        lens.PixelWidth = camera.PixelWidth;
        lens.PixelHeight = camera.PixelHeight;
    }
}
