/*
 * Builds a small simulated world in a fresh temp folder, so that tests can run against known
 * distances. The constructor's order matters: the picture file comes before the parse of the
 * scenario that names it, the scenario is built into the world object, and the device last loads
 * both. The properties expose those same instances, so a test that moves the device affects the
 * room it queries. Callers dispose the room to delete the folder.
 */
using System.Globalization;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Simulation.Device;
using Corvane.Simulation.Scenarios;
using Corvane.Simulation.Surroundings;

namespace Corvane.Simulation.Tests;

/// <summary>A one-storey simulated world: a 10 m square room (world x and z from 0 to 10, mscale 100), a short inner
/// wall (world x 3..5 at z 6.5), and a 20 cm picture "poster" at world (2, 1.5, 8) facing -z. A device with a camera
/// stands in it; nothing is registered with any service.</summary>
internal sealed class SimulatedRoom : IDisposable
{
    public const string Slab = "M 0 0 H 1000 V 1000 H 0 Z";
    /// <summary>
    /// The first two rings run in opposite directions and leave a border 10 units, or 0.1 m, thick.
    /// In the third, plan x 645..655 becomes world z 6.45..6.55 and plan y 300..500 becomes world x
    /// 3..5.
    /// </summary>
    public const string Walls = "M 0 0 H 1000 V 1000 H 0 Z M 10 10 V 990 H 990 V 10 Z M 645 300 h 10 v 200 h -10 Z";

    public SimulatedRoom(string? scenarioText = null)
    {
        Folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "corvane-ar-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        WritePicture(System.IO.Path.Combine(Folder, "poster.bmp"));
        GameWorld = new World();
        GameWorld.Clock.FrameDelta = 1f / 60f;
        Scenario = ScenarioReader.Parse(scenarioText ?? ScenarioText(), Folder);
        var worldObject = new SceneObject("Simulated World");
        Simulated = worldObject.AddComponent<SimulatedWorld>();
        Simulated.Build(Scenario);
        var cameraObject = new SceneObject("AR Camera");
        Camera = cameraObject.AddComponent<Camera>();
        // Shares its scene object with the camera, so posing the device also moves the view.
        Device = cameraObject.AddComponent<SimulatedDevice>();
        Device.Load(Scenario, Simulated);
    }

    public string Folder { get; }

    public World GameWorld { get; }

    public Scenario Scenario { get; }

    public SimulatedWorld Simulated { get; }

    public Camera Camera { get; }

    public SimulatedDevice Device { get; }

    public string PicturePath => System.IO.Path.Combine(Folder, "poster.bmp");

    /// <summary>
    /// Throws unless exactly one picture is called "poster", so a custom scenario has to keep that
    /// name for this to work.
    /// </summary>
    public SimulatedPicture Poster => Simulated.Pictures.Single(p => p.Name == "poster");

    /// <summary>The scenario, with <paramref name="extra"/> members added at its end.</summary>
    public static string ScenarioText(string extra = "") =>
        "{ \"venue\": { \"mscale\": 100, \"floors\": [ { \"id\": 1, \"height\": 3, \"svg_background\": \"" + Slab + "\", \"svg_foreground\": \"" + Walls + "\" } ] },\n" +
        " \"pictures\": [ { \"name\": \"poster\", \"image\": \"poster.bmp\", \"width\": 0.2, \"x\": 800, \"y\": 200, \"floor\": 1, \"height\": 1.5, \"yaw\": 180 } ],\n" +
        " \"start\": { \"x\": 500, \"y\": 200, \"floor\": 1, \"height\": 1.5, \"yaw\": 0 }" + extra + " }";

    /// <summary>Puts the device (and its camera) at <paramref name="position"/>, looking at <paramref name="target"/>.</summary>
    public void LookFrom(Vector3 position, Vector3 target)
    {
        // The two points must differ, or there is no direction to look along. Yaw (Y) goes in
        // before pitch (X), and roll is dropped.
        Vector3 euler = Quaternion.LookRotation(target - position).EulerAngles;
        Device.SetPose(position, euler.Y, euler.X);
    }

    public void Dispose()
    {
        try
        {
            // A folder that is already gone raises a kind of IOException, so a second dispose
            // passes quietly.
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A 4 x 2 picture, 24-bit BMP.</summary>
    private static void WritePicture(string path)
    {
        // A row takes 12 bytes, already a multiple of four, so the rows need none of the padding
        // BMP otherwise requires.
        const int width = 4, height = 2, row = width * 3;
        using var stream = new BinaryWriter(File.Create(path));
        stream.Write((byte)'B');
        stream.Write((byte)'M');
        // File size: 14 + 40 header bytes plus 24 of pixels, 78 in all.
        stream.Write(54 + row * height);
        stream.Write(0);
        stream.Write(54);
        stream.Write(40);
        stream.Write(width);
        stream.Write(height);
        stream.Write((short)1);
        stream.Write((short)24);
        stream.Write(0);
        stream.Write(row * height);
        stream.Write(2835);
        stream.Write(2835);
        stream.Write(0);
        stream.Write(0);
        for (int i = 0; i < width * height; i++)
        {
            // Channels go blue, green, red; blue climbs from 0 to 210, so no two pixels are alike.
            stream.Write((byte)(i * 30));
            stream.Write((byte)200);
            stream.Write((byte)40);
        }
    }

    /// <summary>
    /// Reads back as the same float and uses a dot in every culture, as JSON text needs.
    /// </summary>
    public static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
