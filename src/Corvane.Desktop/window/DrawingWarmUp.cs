using Corvane.Desktop.Rendering;
using Corvane.Desktop.Text;
using Corvane.Engine.Gui;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;

namespace Corvane.Desktop.Window;

/// <summary>One unseen draw of a small throwaway scene when the window opens. The software rasteriser compiles its
/// code for each combination of shader and drawing state the first time a draw uses it (opaque, cut-out, blended and
/// on-top materials, lit and unlit, with and without a picture, mirrored meshes, the interface's fills and
/// pictures); done here, that cost falls on opening the window instead of on the first frame that shows a venue.
/// Nothing of it stays: the back buffer is cleared, the GPU copies are released and the renderers' upload counts
/// are as before, and the caller's current world is untouched.</summary>
internal static class DrawingWarmUp
{
    public static void Run(SceneRenderer renderer, UiOverlay overlay, InputBridge input, RaylibTextRasterizer text, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        // The current world flows with the execution context: one made inside this run is current only inside it.
        ExecutionContext? context = ExecutionContext.Capture();
        if (context is null) Draw(renderer, overlay, input, text, width, height);
        else ExecutionContext.Run(context, _ => Draw(renderer, overlay, input, text, width, height), null);
    }

    private static void Draw(SceneRenderer renderer, UiOverlay overlay, InputBridge input, RaylibTextRasterizer text, int width, int height)
    {
        // Grouped on the grouping threads while the small scene below is drawn.
        Mesh grid = Grid(Cells);
        GpuMesh.Prepare(grid);
        var world = new World();
        var eye = new SceneObject("Warm-up Camera");
        Camera camera = eye.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        eye.Transform.Position = new Vector3(0f, 0f, -4f);
        new SceneObject("Warm-up Light").AddComponent<Light>();

        // Pictures that repeat and that are clamped at their edges, as labels and map tiles are: each is sampled
        // by its own code.
        Texture2D picture = Picture(TextureWrapMode.Repeat), clamped = Picture(TextureWrapMode.Clamp);
        Mesh quad = Quad();
        int shown = 0;
        foreach (Material material in Materials([picture, clamped]))
        {
            // Side by side in a block in the middle of the view, small enough to be seen whole in a narrow window.
            var at = new Vector3(-0.8f + QuadsApart * (shown % Columns), -0.4f + QuadsApart * (shown / Columns), 0f);
            Show(quad, material, at, new Vector3(QuadScale, QuadScale, 1f));
            // Mirrored: the other face is culled.
            Show(quad, material, at + new Vector3(QuadsApart / 2f, 0f, 0f), new Vector3(-QuadScale, QuadScale, 1f));
            shown++;
        }
        renderer.Render(world, width, height);
        overlay.Draw([UiDrawCommand.ForRectangle(new Rect(0f, 0f, 8f, 8f), Color.White),
            UiDrawCommand.ForTexture(new Rect(8f, 0f, 8f, 8f), picture, new Rect(0f, 0f, 1f, 1f), Color.White)], height);
        // The rest of a frame, as the window runs it, for the throwaway world (whose input and lists they are): the
        // first use of each list and of its enumeration is compiled now rather than in the first frame.
        input.Write();
        overlay.Draw(UiDrawList.Build(world), height);
        GuiOverlay.Draw(ImmediateGui.Commands, text);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        DrawGrouped(renderer, world, grid, width, height);
        NativeGl.Clear(NativeGl.ColorBufferBit | NativeGl.DepthBufferBit | NativeGl.StencilBufferBit);
        renderer.ForgetUploads();
        overlay.ForgetUploads();
        foreach (SceneObject root in world.RootObjects.ToArray()) SceneObject.DestroyImmediate(root);
    }

    // How long the window waits at most for the grouping threads to work out the throwaway grid's groups.
    private const int GroupingWaitMs = 500;

    /// <summary>The frames of a large mesh drawn in facing groups, as a venue's walls and floors are: new, its
    /// places asked about behind a nearer quad that is drawn whole (the boxes' program, the stencil ranks), then
    /// known, with the quad moved aside, so that the places hidden before are asked about and drawn in the second
    /// pass (its stencil and depth tests). Each combination of state is compiled once on a software GPU.</summary>
    private static void DrawGrouped(SceneRenderer renderer, World world, Mesh grid, int width, int height)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!GpuMesh.PreparedReady(grid) && waited.ElapsedMilliseconds < GroupingWaitMs) Thread.Sleep(1);
        var wall = new Material("Standard");
        wall.SetFloat("_Mode", 0f);
        wall.SetColor("_EmissionColor", Color.Black);
        Show(grid, wall, new Vector3(-0.5f, -1.5f, 1f), Vector3.One);
        SceneObject nearer = Show(Quad(), wall, new Vector3(-1.5f, -1.5f, -1f), new Vector3(4f, 4f, 1f));
        renderer.Render(world, width, height);
        nearer.Transform.Position = new Vector3(-2.5f, -1.5f, -1f);
        renderer.Render(world, width, height);
    }

    // A grid of this many cells a side is just large enough to be drawn in facing groups.
    private const int Cells = 24;

    // The material quads: 0.4 units scaled to a fifth, in rows of this many pairs, this far apart.
    private const float QuadScale = 0.2f, QuadsApart = 0.2f;
    private const int Columns = 8;

    /// <summary>The kinds of material the scenes draw with.</summary>
    private static IEnumerable<Material> Materials(Texture2D[] pictures)
    {
        foreach (string shader in new[] { "Standard", "Unlit/Color", "Unlit" })
            foreach (float mode in new[] { 0f, 1f, 3f })
                foreach (bool onTop in new[] { false, true })
                    foreach (Texture2D? picture in pictures.Prepend(null))
                    {
                        var material = new Material(shader) { DrawOnTop = onTop, MainTexture = picture };
                        material.SetFloat("_Mode", mode);
                        material.SetColor("_EmissionColor", Color.Black);
                        yield return material;
                    }
    }

    /// <summary>A 2x2 picture of opaque, half see-through and see-through pixels.</summary>
    private static Texture2D Picture(TextureWrapMode wrap)
    {
        var picture = new Texture2D(2, 2) { Name = "warm-up", WrapMode = wrap };
        picture.SetPixels([new Color32(255, 255, 255, 255), new Color32(0, 0, 0, 255), new Color32(0, 0, 0, 128), new Color32(255, 255, 255, 0)]);
        picture.Apply();
        return picture;
    }

    private static SceneObject Show(Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var part = new SceneObject("Warm-up Part");
        part.Transform.Position = position;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        return part;
    }

    private static Mesh Quad()
    {
        var mesh = new Mesh { Name = "warm-up quad" };
        mesh.Vertices = [new Vector3(0f, 0f, 0f), new Vector3(0.4f, 0f, 0f), new Vector3(0.4f, 0.4f, 0f), new Vector3(0f, 0.4f, 0f)];
        mesh.Normals = [Vector3.Back, Vector3.Back, Vector3.Back, Vector3.Back];
        mesh.Uv = [new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f)];
        mesh.Triangles = [0, 2, 1, 0, 3, 2, 0, 1, 2, 0, 2, 3];
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A flat grid of <paramref name="cells"/> x <paramref name="cells"/> square cells, 3 units a side,
    /// facing the warm-up camera.</summary>
    private static Mesh Grid(int cells)
    {
        int side = cells + 1;
        var vertices = new Vector3[side * side];
        var normals = new Vector3[vertices.Length];
        float step = 3f / cells;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                vertices[y * side + x] = new Vector3(x * step, y * step, 0f);
                normals[y * side + x] = Vector3.Back;
            }
        var triangles = new int[cells * cells * 6];
        int at = 0;
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
            {
                int a = y * side + x, b = a + 1, c = a + side + 1, d = a + side;
                triangles[at++] = a; triangles[at++] = c; triangles[at++] = b;
                triangles[at++] = a; triangles[at++] = d; triangles[at++] = c;
            }
        var mesh = new Mesh { Name = "warm-up grid", Vertices = vertices, Normals = normals, Triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }
}
