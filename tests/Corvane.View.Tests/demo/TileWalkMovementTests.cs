/*
 * Steps a small world frame by frame to check two components, the capsule's Movement and the
 * CameraControl. xUnit builds the class anew for each case, so the constructor gives each one a
 * cleared Input and a current World with a frame of 1/60 s. MoveWithPath calls the listener's
 * start at once; the frames stepped afterwards carry the capsule along, until moveState falls from
 * 1 to 0 and the stop call arrives. Pressed keys live in the static Input, so it is reset before
 * and after each case.
 */
using Corvane.Engine.Controls;
using Corvane.Engine.Gui;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.View.Demo;

namespace Corvane.View.Tests.Demo;

/// <summary>The walking capsule and the free camera, on their own.</summary>
public class TileWalkMovementTests : IDisposable
{
    private readonly World world;
    private readonly Movement capsule;
    private readonly Listener listener = new();

    public TileWalkMovementTests()
    {
        Input.Reset();
        // The world has to be current before the capsule is made, because a SceneObject is given
        // no world argument. The step that ends the constructor runs one frame, so a test starts
        // with a component that has already been through its first update.
        world = new World();
        world.MakeCurrent();
        world.Clock.FrameDelta = 1f / 60f;
        capsule = new SceneObject("Capsule").AddComponent<Movement>();
        world.Step();
    }

    public void Dispose() => Input.Reset();

    private sealed class Listener : MovementListener
    {
        public List<string> Calls { get; } = new();
        public void OnStart() => Calls.Add("start");
        public void OnStop() => Calls.Add("stop");
    }

    [Fact]
    public void AOnePointWalkAtTheCapsulesPlaceSnapsOntoItAndEndsOnTheNextFrame()
    {
        capsule.Transform.Position = new Vector3(2f, 3f, 1f);
        // The capsule stands 0.5 above a path point, so a point at height 0.1 puts it at 0.6. Its
        // old height of 3 does not count as distance still to walk.
        capsule.MoveWithPath(new List<Vector3> { new(2f, 0.1f, 1f) }, listener);
        Assert.Equal(new[] { "start" }, listener.Calls);
        Assert.Equal(1, capsule.moveState);

        world.Step();
        Assert.True(capsule.Transform.Position == new Vector3(2f, 0.6f, 1f));
        Assert.Equal(-1, capsule.targetIndex);
        Assert.Equal(0, capsule.moveState);
        Assert.Equal(new[] { "start", "stop" }, listener.Calls);
    }

    [Fact]
    public void EachFrameCoversItsShareOfTheRemainingWaySoTheCapsuleSlowsDown()
    {
        capsule.MoveWithPath(new List<Vector3> { new(4f, -0.5f, 0f) }, listener);
        // The share is about 0.0333 in both frames. The first covers 4 × 0.0333 = 0.1333; the
        // second takes the same share of the 3.8667 left, which brings X to about 0.2622.
        float share = 1f / 60f * 8f / 4f;
        world.Step();
        Assert.Equal(4f * share, capsule.Transform.Position.X, 4);
        world.Step();
        Assert.Equal(4f * share + (4f - 4f * share) * share, capsule.Transform.Position.X, 4);
        Assert.Equal(0f, capsule.Transform.Position.Y, 4);
        // A fixed share of what remains never uses it up, so the walk needs an arrival rule of its
        // own to end on the point. The cap of 1000 frames turns a walk that never ends into a
        // failure instead of a hang.
        for (int i = 0; i < 1000 && capsule.moveState == 1; i++) world.Step();
        Assert.True(capsule.Transform.Position == new Vector3(4f, 0f, 0f));
        Assert.Equal(new[] { "start", "stop" }, listener.Calls);
    }

    [Fact]
    public void TheSameListWalkedTwiceRunsTheOtherWayTheSecondTime()
    {
        var points = new List<Vector3> { new(0f, 0f, 2f), new(0f, 0f, 1f), Vector3.Zero };
        capsule.MoveWithPath(points, listener);
        // MoveWithPath keeps the caller's list and reverses it in place. A previewed path runs
        // from the hovered tile back to the capsule, so the reversal makes the walk begin at the
        // capsule; passing the same list again undoes it.
        Assert.Same(points, capsule.pathPoints);
        Assert.Equal(new[] { Vector3.Zero, new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 2f) }, points);
        capsule.MoveWithPath(points, listener);
        Assert.Equal(new[] { new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 1f), Vector3.Zero }, points);
        Assert.Equal(0, capsule.targetIndex);
    }

    [Fact]
    public void AWalkWithNoPointsIsRefusedBeforeAnythingChanges()
    {
        Assert.Throws<ArgumentException>(() => capsule.MoveWithPath(new List<Vector3>(), listener));
        Assert.Throws<ArgumentNullException>(() => capsule.MoveWithPath(null!, listener));
        Assert.Empty(listener.Calls);
        Assert.Equal(0, capsule.moveState);
        Assert.Null(capsule.pathPoints);
    }

    /// <summary>
    /// Speeds belong to the world axes, not to the keys: W gives 0.5 (speedY) along z at yaw 0, but
    /// 0.25 (speedX) along x at yaw 90. Steps are per frame and not scaled by the frame time, and
    /// the 30 degree pitch neither shortens them nor changes the height.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 0f, 0.5f, 0f)]
    [InlineData(new[] { KeyCode.D }, 90f, 0f, -0.5f, 90f)]       // facing +x, right is -z (z uses speedY)
    [InlineData(new[] { KeyCode.W }, 90f, 0.25f, 0f, 90f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f, 0f, 0f)] // opposite keys cancel
    [InlineData(new[] { KeyCode.E }, 10f, 0f, 0f, 13f)]
    [InlineData(new[] { KeyCode.Q }, 10f, 0f, 0f, 7f)]
    [InlineData(new[] { KeyCode.Q, KeyCode.E }, 10f, 0f, 0f, 10f)] // both: no turn
    public void TheCameraMovesPerFrameInItsHeadingAndTurnsWithQAndE(KeyCode[] keys, float yaw, float dx, float dz, float yawAfter)
    {
        var camera = new SceneObject("Camera").AddComponent<CameraControl>();
        camera.speedX = 0.25f;
        camera.speedY = 0.5f;
        camera.speedRotate = 3f;
        camera.Transform.Position = new Vector3(1f, 5f, 1f);
        camera.Transform.Rotation = Quaternion.Euler(30f, yaw, 0f);
        Input.BeginFrame();
        foreach (KeyCode key in keys) Input.SetKey(key, true);
        world.Step();
        Assert.True(camera.Transform.Position == new Vector3(1f + dx, 5f, 1f + dz), camera.Transform.Position.ToString());
        Assert.Equal(yawAfter, camera.Transform.EulerAngles.Y, 3);
        Assert.Equal(30f, camera.Transform.EulerAngles.X, 3);
    }

    [Fact]
    public void TheCameraShowsItsHelpBox()
    {
        new SceneObject("Camera").AddComponent<CameraControl>();
        world.Step();
        Assert.Equal(
            new[]
            {
                new GuiCommand(GuiCommandKind.Box, new Rect(20, 20, 250, 100), "", false),
                new GuiCommand(GuiCommandKind.Label, new Rect(30, 30, 230, 80),
                    "W,A,S,D - move camera\r\nQ, E - rotate camera\r\n\r\nUse left click of mouse on highligthed tile for move capsule", false),
            },
            ImmediateGui.Commands);
    }

    [Fact]
    public void AnAxisOfAnotherNameIsAClearError()
    {
        var error = Assert.Throws<ArgumentException>(() => InputAxes.GetAxis("Jump"));
        Assert.Contains("\"Jump\"", error.Message);
    }
}
