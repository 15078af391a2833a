/*
 * Checks ScriptedPath on its own, then the simulated device that follows such a path and
 * afterwards obeys the keyboard. The path tests ask for poses at given times, with no room. The
 * device tests step a room's world and compare positions. Input is static, so they reset it before
 * pressing keys and again once the steps are done.
 */
using Corvane.Engine.AR;
using Corvane.Engine.Controls;
using Corvane.Engine.Maths;
using Corvane.Simulation.Device;

namespace Corvane.Simulation.Tests;

public class ScriptedPathTests
{
    /// <summary>
    /// Starts at 1 s, not 0, so times before the first pose can be tested, and one loop lasts 3 s.
    /// </summary>
    private static readonly TimedPose[] Walk =
    {
        new(1f, new Vector3(0f, 1.5f, 0f), Quaternion.Euler(0f, 0f, 0f)),
        new(3f, new Vector3(2f, 1.5f, 0f), Quaternion.Euler(0f, 90f, 0f)),
        new(4f, new Vector3(2f, 1.5f, 4f), Quaternion.Euler(0f, 90f, 0f)),
    };

    /// <summary>
    /// 2 s is half way from 1 to 3, giving x = 1 and yaw 45. Without looping, 0 s holds the first
    /// pose and 9 s the last. With looping, 5.5 s goes back by 3 to 2.5 s, three quarters of the
    /// first leg: x = 1.5, yaw 67.5.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f, 0f, 0f)]
    [InlineData(2f, false, 1f, 0f, 45f)]
    [InlineData(3.5f, false, 2f, 2f, 90f)]
    [InlineData(9f, false, 2f, 4f, 90f)]
    [InlineData(5.5f, true, 1.5f, 0f, 67.5f)]
    public void Poses_are_interpolated_in_time_and_held_or_looped_past_the_end(float time, bool loop, float x, float z, float yaw)
    {
        TimedPose pose = new ScriptedPath(Walk, loop).PoseAt(time);
        Assert.True(pose.Position == new Vector3(x, 1.5f, z), pose.Position.ToString());
        Assert.True(pose.Rotation == Quaternion.Euler(0f, yaw, 0f), pose.Rotation.EulerAngles.ToString());
    }

    [Fact]
    public void Times_that_do_not_rise_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new ScriptedPath(new[] { Walk[1], Walk[0] }, false));
        Assert.Throws<ArgumentException>(() => new ScriptedPath(Array.Empty<TimedPose>(), false));
    }

    [Fact]
    public void The_device_walks_its_scenario_path_then_answers_the_keyboard()
    {
        // 100 plan units are 1 m; plan x becomes world z and plan y world x. Half way, plan (200,
        // 100) is therefore world (1, 1.5, 2).
        using var room = new SimulatedRoom(SimulatedRoom.ScenarioText(
            ", \"path\": [ { \"time\": 0, \"x\": 100, \"y\": 100, \"floor\": 1 }, { \"time\": 1, \"x\": 300, \"y\": 100, \"floor\": 1, \"yaw\": 90 } ]"));
        Input.Reset();
        room.GameWorld.StepSeconds(0.5f);
        Assert.True(room.Device.Position == new Vector3(1f, 1.5f, 2f), room.Device.Position.ToString());
        Assert.True(DevicePose.Position == room.Device.Position && room.Camera.Transform.Position == room.Device.Position);
        // 1.1 s in all, past the path's last pose at 1 s, so the device has left the path and
        // stands at its end.
        room.GameWorld.StepSeconds(0.6f);
        Assert.False(room.Device.IsOnPath);
        Vector3 end = room.Device.Position;
        Assert.True(end == new Vector3(1f, 1.5f, 3f), end.ToString());

        Input.BeginFrame();
        Input.SetKey(KeyCode.W, true);
        room.GameWorld.StepSeconds(1f);
        // Released before the assertion, so a failure does not leave W held for a later test.
        Input.Reset();
        // Facing plan +y (world +x) at the path's end: a second of walking goes 1.4 m along +x.
        Assert.True(room.Device.Position == end + new Vector3(1.4f, 0f, 0f), room.Device.Position.ToString());
    }

    [Fact]
    public void The_keys_walk_the_phone_only_while_its_camera_is_on()
    {
        using var room = new SimulatedRoom();
        Vector3 start = room.Device.Position;
        room.Camera.Enabled = false;
        Input.Reset();
        Input.BeginFrame();
        // W stays down through both halves of the test; only the camera's state changes between
        // them.
        Input.SetKey(KeyCode.W, true);
        room.GameWorld.StepSeconds(0.5f);
        Assert.True(room.Device.Position == start, $"moved to {room.Device.Position} with its camera off");
        room.Camera.Enabled = true;
        room.GameWorld.StepSeconds(0.5f);
        Input.Reset();
        // Half a second at 1.4 m/s is 0.7 m; the range leaves 0.1 m either way.
        Assert.InRange((room.Device.Position - start).Magnitude, 0.6f, 0.8f);
    }
}
