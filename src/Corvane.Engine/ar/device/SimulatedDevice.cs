namespace Corvane.Engine.AR;

/// <summary>The simulated phone: its camera's pose in the simulated world, driven by a scripted path while one runs,
/// else by keyboard and mouse (the "Horizontal" and "Vertical" axes walk, Q and E lower and raise the phone, the
/// mouse turns it while the right button is held). Once a frame it writes the pose to the AR camera's transform and
/// publishes it in <see cref="DevicePose"/>. The first caller in a frame advances it (its own update, or a tracking
/// service asking for the frame's pose), so the order of updates never gives a stale pose.</summary>
public sealed class SimulatedDevice : Behaviour
{
    /// <summary>Walking speed, metres a second.</summary>
    public float WalkSpeed = 1.4f;

    /// <summary>Degrees of turn per pixel of mouse movement.</summary>
    public float MouseDegreesPerPixel = 0.25f;

    /// <summary>The AR camera the device moves; the camera on this object when not set.</summary>
    public Camera? ArCamera;

    private ScriptedPath? path;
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

    /// <summary>Whether a scripted path drives the device at present.</summary>
    public bool IsOnPath => path is not null;

    /// <summary>Puts the device at the scenario's start pose and starts its path, if it has one.</summary>
    public void Load(Scenario scenario, SimulatedWorld world)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        ArgumentNullException.ThrowIfNull(world);
        ScenarioPose start = scenario.Start ?? new ScenarioPose { Floor = world.Storeys[0].FloorId };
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
        Position = position;
        yaw = yawDegrees;
        pitch = Math.Clamp(pitchDegrees, -85f, 85f);
        Rotation = Quaternion.Euler(pitch, yaw, 0f);
        Publish();
    }

    protected internal override void Update() => Advance();

    /// <summary>Brings the pose up to this frame (once a frame; later calls in the same frame do nothing).</summary>
    public void Advance()
    {
        Clock clock = SceneObject.World.Clock;
        if (advancedFrame == clock.FrameCount) return;
        advancedFrame = clock.FrameCount;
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
        else
        {
            Steer(clock.FrameDeltaTime);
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

    private void Publish()
    {
        if (Camera is { } camera) camera.Transform.SetPositionAndRotation(Position, Rotation);
        DevicePose.Publish(Position, Rotation, SceneObject.World.Clock.TimeAsDouble);
    }
}
