using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Simulation.Surroundings;

namespace Corvane.Simulation.Tests;

/// <summary>The simulated world as the camera image shows it: a gap between two wall ends of door width is a doorway
/// (open below the door height, closed by a lintel above it), a wide opening stays open to the ceiling, and the
/// floors and ceilings carry their tile textures and light panels.</summary>
public class SimulatedInteriorTests
{
    // A 10 m room with an inner wall 10 cm thick across world z = 5, broken by one gap of the given width (world x
    // from 4 on).
    private static string Scenario(int gapPlanUnits) =>
        "{ \"venue\": { \"mscale\": 100, \"floors\": [ { \"id\": 1, \"height\": 3, \"svg_background\": \"" + SimulatedRoom.Slab +
        "\", \"svg_foreground\": \"M 0 0 H 1000 V 1000 H 0 Z M 10 10 V 990 H 990 V 10 Z M 495 10 V 400 H 505 V 10 Z M 495 " + (400 + gapPlanUnits) +
        " V 990 H 505 V " + (400 + gapPlanUnits) + " Z\" } ] },\n" +
        " \"pictures\": [ { \"name\": \"poster\", \"image\": \"poster.bmp\", \"width\": 0.2, \"x\": 800, \"y\": 200, \"floor\": 1, \"height\": 1.5, \"yaw\": 180 } ],\n" +
        " \"start\": { \"x\": 300, \"y\": 200, \"floor\": 1, \"height\": 1.5, \"yaw\": 0 } }";

    [Theory]
    [InlineData(90, true)]   // a 0.9 m door
    [InlineData(350, true)]  // double doors
    [InlineData(500, false)] // a wide opening between two rooms
    public void A_gap_of_door_width_gets_a_lintel_above_the_door_height(int gap, bool doorway)
    {
        using var room = new SimulatedRoom(Scenario(gap));
        float middle = 4f + gap / 200f;
        bool Blocked(float height) => room.Simulated.Solids.Raycast(new Vector3(middle, height, 3f), Vector3.Forward, 3f, out _, out _);

        Assert.False(Blocked(1f), "walking height through the gap");
        Assert.False(Blocked(InteriorLook.DoorHeight - 0.05f), "just under the door height");
        Assert.Equal(doorway, Blocked(InteriorLook.DoorHeight + 0.1f));
        Assert.Equal(doorway, Blocked(2.9f));
        Assert.True(room.Simulated.Solids.Raycast(new Vector3(2f, 1f, 3f), Vector3.Forward, 3f, out float wall, out _), "the wall beside the gap");
        Assert.InRange(wall, 1.9f, 2f);
    }

    [Fact]
    public void Floors_and_ceilings_are_textured_and_the_ceiling_carries_light_panels_over_the_slab()
    {
        using var room = new SimulatedRoom();
        Transform storey = room.Simulated.Transform.Find("Storey 1")!;
        Mesh Part(string name) => storey.Find(name)!.SceneObject.GetComponent<MeshFilter>()!.SharedMesh!;
        MeshRenderer Renderer(string name) => storey.Find(name)!.SceneObject.GetComponent<MeshRenderer>()!;

        Assert.NotNull(Renderer("Floor").SharedMaterial!.MainTexture);
        Assert.NotNull(Renderer("Ceiling").SharedMaterial!.MainTexture);
        Mesh floor = Part("Floor");
        Assert.Equal(floor.VertexCount, floor.Uv.Length);
        Assert.All(floor.Normals, n => Assert.True(n.Y > 0.99f, "the floor faces up"));
        Assert.All(Part("Ceiling").Normals, n => Assert.True(n.Y < -0.99f, "the ceiling faces down"));

        Mesh panels = Part("Light Panels");
        Assert.True(panels.VertexCount >= 6, "at least one panel in a 10 m room");
        Assert.All(panels.Vertices, v =>
        {
            Assert.InRange(v.Y, 2.95f, 3f);
            Assert.True(v.X > 0f && v.X < 10f && v.Z > 0f && v.Z < 10f, $"panel corner {v} over the slab");
        });
        Assert.All(panels.Normals, n => Assert.True(n.Y < -0.99f, "panels face down"));
        int layer = room.Simulated.Layer;
        Assert.All(storey.SceneObject.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(layer, r.SceneObject.Layer));
    }
}
