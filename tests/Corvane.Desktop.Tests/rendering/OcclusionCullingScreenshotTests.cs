using System.Globalization;
using System.Text;
using Corvane.Desktop.Rendering;
using Corvane.Desktop.Scenes;
using Corvane.Desktop.Tests.Window;
using Corvane.Desktop.Window;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.View.Model;
using Corvane.View.Scene;

namespace Corvane.Desktop.Tests.Rendering;

/// <summary>Leaving out what is hidden changes nothing on screen: the view's building, a stack of storeys whose
/// walls (a grid of rooms) stand out beyond their slab and outline (so the lower storeys show only through the
/// gaps between storeys and where the slab's ends stick out, and slab and outline tops lie in one plane), seen by
/// the view's orbit camera while it turns, while a storey is lifted and after the venue is drawn again, each frame
/// drawn with occlusion culling off and on; draws whose index ranges are gathered into one run look like those drawn
/// range by range; and a new mesh hidden from its first grouped frame on.</summary>
public class OcclusionCullingScreenshotTests : IDisposable
{
    private const int Storeys = 10, Columns = 12, Rows = 8;

    public void Dispose() => Corvane.Engine.Controls.Input.Reset();

    [Fact]
    public void A_culled_stack_looks_like_the_full_draw_frame_by_frame_while_the_camera_turns_a_storey_moves_and_the_venue_is_drawn_again()
    {
        XvfbDisplay.Ensure();
        using var window = new DesktopWindow(270, 480, DesktopRun.Title);
        var (world, node, orbit) = ShowGroupedVenue(window);

        long fullTriangles = 0, culledTriangles = 0;
        void AssertSameAsFullDraw(string frame)
        {
            window.Renderer.OcclusionCulling = false;
            FrameCapture full = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, capture: true)!;
            fullTriangles += window.Renderer.SubmittedLastFrame;
            window.Renderer.OcclusionCulling = true;
            FrameCapture culled = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, capture: true)!;
            culledTriangles += window.Renderer.SubmittedLastFrame;
            AssertSamePixels(full, culled, frame);
        }

        for (int frame = 0; frame < 12; frame++)
        {
            // Turning fast enough that places hidden in one frame show in the next.
            orbit.Yaw += 7f;
            AssertSameAsFullDraw($"turning, frame {frame}");
        }
        // A storey lifted out of the stack, as dragging its label does, bares the storeys below it.
        Transform storey = node.FloorsNode!.GetChild(Storeys / 2);
        for (int frame = 0; frame < 6; frame++)
        {
            storey.Position += new Vector3(0f, 0.04f, 0f);
            AssertSameAsFullDraw($"storey lifted, frame {frame}");
        }
        // Drawn again: new meshes, each asked about before its first grouped frame draws it.
        node.Draw();
        for (int frame = 0; frame < 40; frame++)
        {
            AssertSameAsFullDraw($"drawn again, frame {frame}");
            Thread.Sleep(5);
        }
        Assert.True(culledTriangles < fullTriangles,
            $"the culled draw submitted {culledTriangles:N0} triangles against {fullTriangles:N0} for the full draw");
    }

    [Fact]
    public void Ranges_gathered_into_a_stream_renewed_many_times_a_frame_look_like_ranges_drawn_one_by_one()
    {
        XvfbDisplay.Ensure();
        using var window = new DesktopWindow(270, 480, DesktopRun.Title);
        var (world, _, orbit) = ShowGroupedVenue(window);
        for (int frame = 0; frame < 6; frame++)
        {
            orbit.Yaw += 25f;
            foreach (bool culling in (ReadOnlySpan<bool>)[false, true])
            {
                window.Renderer.OcclusionCulling = culling;
                window.Renderer.RangeStream = null;
                FrameCapture oneByOne = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, capture: true)!;
                // Room for a few hundred indices: most draws find it full and give it new storage.
                window.Renderer.RangeStream = new ElementStream(300);
                FrameCapture gathered = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, capture: true)!;
                AssertSamePixels(oneByOne, gathered, $"frame {frame}, culling {(culling ? "on" : "off")}");
            }
        }
    }

    [Fact]
    public void A_new_mesh_hidden_behind_what_is_drawn_before_it_is_left_out_from_its_first_grouped_frame()
    {
        XvfbDisplay.Ensure();
        using var window = new DesktopWindow(160, 160, DesktopRun.Title);
        // Every triangle of a mesh drawn whole is counted, also those too small to cover a pixel.
        window.Renderer.PixelCulling = false;
        var world = new World();
        window.Show(world);
        TestScene.Camera(new Vector3(0f, 0f, -10f), Vector3.Forward);
        // A near wall (too small to be grouped, so drawn whole) and behind it a mesh large enough to be grouped.
        TestScene.Show("wall", TestScene.QuadMesh(8f, 8f), Vector3.Zero, new Color(0.9f, 0.2f, 0.2f, 1f));
        Mesh grid = TestScene.GridMesh(4f, 4f, 24);
        TestScene.Show("hidden", grid, new Vector3(0f, 0f, 5f), new Color(0.2f, 0.9f, 0.2f, 1f));
        int gridTriangles = grid.Triangles.Length / 3;
        Assert.True(gridTriangles >= FacingGroups.MinTriangles);

        // Until its groups are worked out the hidden mesh is drawn whole; the first frame that has them asks about
        // its boxes before drawing it.
        window.Renderer.OcclusionCulling = true;
        FrameCapture? first = null;
        for (int i = 0; i < 400 && first is null; i++)
        {
            FrameCapture shot = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, capture: true)!;
            if (window.Renderer.OcclusionBoxesLastFrame > 0) first = shot;
            else
            {
                Assert.Equal(2 + gridTriangles, window.Renderer.SubmittedLastFrame);
                Thread.Sleep(5);
            }
        }
        Assert.NotNull(first);
        Assert.Equal(2, window.Renderer.SubmittedLastFrame);
        window.Renderer.OcclusionCulling = false;
        FrameCapture full = window.RunFrame(world, DesktopWindow.HeadlessFrameDelta, capture: true)!;
        AssertSamePixels(full, first!, "the first grouped frame");
    }

    /// <summary>The view's building of <see cref="Venue"/> in <paramref name="window"/>, shown until the culled draw
    /// has the meshes' triangle groups (worked out off the main thread) and asks about their boxes.</summary>
    private static (World World, CVBuildingNode Node, OrbitCamera Orbit) ShowGroupedVenue(DesktopWindow window)
    {
        var world = new World();
        window.Show(world);
        Camera camera = ViewScene.CreateCamera();
        ViewScene.CreateLight();
        CVBuildingNode node = ViewScene.CreateBuilding(world);
        window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
        node.Init(Venue());
        node.Draw();
        window.Renderer.OcclusionCulling = true;
        for (int i = 0; i < 200 && window.Renderer.OcclusionBoxesLastFrame == 0; i++)
        {
            window.RunFrame(world, DesktopWindow.HeadlessFrameDelta);
            Thread.Sleep(5);
        }
        Assert.True(window.Renderer.OcclusionBoxesLastFrame > 0, "the culled draw never asked about a box");
        return (world, node, camera.GetComponent<OrbitCamera>()!);
    }

    private static void AssertSamePixels(FrameCapture full, FrameCapture culled, string frame)
    {
        int differing = 0;
        for (int i = 0; i < full.Rgba.Length; i += 4)
            if (Math.Abs(full.Rgba[i] - culled.Rgba[i]) > 1 || Math.Abs(full.Rgba[i + 1] - culled.Rgba[i + 1]) > 1
                || Math.Abs(full.Rgba[i + 2] - culled.Rgba[i + 2]) > 1) differing++;
        if (differing > 0)
        {
            full.WritePng(Path.Combine(Path.GetTempPath(), "occlusion-full.png"));
            culled.WritePng(Path.Combine(Path.GetTempPath(), "occlusion-culled.png"));
        }
        Assert.True(differing == 0, $"{frame}: {differing} pixels differ between the two draws");
    }

    /// <summary>Storeys of 3 m on a 24 x 16 m plan: a 48-sided slab inside the plan, walls round a grid of 2 m rooms
    /// over the whole plan.</summary>
    private static CVBuilding Venue()
    {
        var outline = new StringBuilder();
        for (int i = 0; i < 48; i++)
        {
            double angle = 2 * Math.PI * i / 48;
            outline.Append(F(i == 0 ? "M {0:F1} {1:F1} " : "L {0:F1} {1:F1} ", 1300 + 1250 * Math.Cos(angle), 900 + 800 * Math.Sin(angle)));
        }
        outline.Append('Z');
        var walls = new StringBuilder();
        const float Left = 100, Top = 100, Room = 200, Thick = 10;
        for (int row = 0; row <= Rows; row++)
            walls.Append(F("M {0} {1} H {2} V {3} H {0} Z ", Left, Top + row * Room, Left + Columns * Room + Thick, Top + row * Room + Thick));
        for (int column = 0; column <= Columns; column++)
            walls.Append(F("M {0} {1} H {2} V {3} H {0} Z ", Left + column * Room, Top, Left + column * Room + Thick, Top + Rows * Room + Thick));
        var floors = new List<CVFloor>();
        for (int i = 0; i < Storeys; i++)
            floors.Add(new CVFloor
            {
                Id = i + 1, Number2 = i + 1, Height = 3, Z = 300 * i,
                SvgBackground = outline.ToString(), SvgForeground = walls.ToString(),
            });
        return new CVBuilding
        {
            Mwidth = 2600, Mheight = 1800, Mscale = 100, Floors = floors, PathLineThickness = 1f,
            FloorBackgroundColor = "#F4F1EA", FloorForegroundColor = "#9AA5B1",
        };
    }

    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
