using Corvane.Engine.Gui;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;

namespace Corvane.Desktop.Rendering;

/// <summary>Everything a drawn frame depends on, written down in drawing order: the frame's size; each drawing
/// camera's pose, projection, viewport, clearing and culling mask; the light; each drawn renderer's mesh (and its
/// version and bounds), material (its version and the settings outside it), main texture (its version and sampling)
/// and world matrix; the interface's draw list (with its textures' versions) and the immediate-mode commands. Two
/// frames with equal signatures draw the same picture, so the window draws a frame only when its signature differs
/// from the last drawn one. Anything that moves by itself (a playing video, a shifting texture, a pulsing marker)
/// changes a pose or a version, so it changes the signature too. The record is exact (values and references, no
/// hash that could collide), and only as long as the frame's description.</summary>
internal sealed class FrameSignature
{
    private sealed class Record
    {
        public readonly List<int> Values = new();
        // Meshes, materials, textures and texts in the order met; kept alive by this record, so a reference here is
        // never taken by a new object while it is compared.
        public readonly List<object?> Objects = new();

        public void Clear()
        {
            Values.Clear();
            Objects.Clear();
        }

        public bool SameAs(Record other)
        {
            if (!System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Values)
                    .SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(other.Values))) return false;
            if (Objects.Count != other.Objects.Count) return false;
            for (int i = 0; i < Objects.Count; i++)
            {
                object? a = Objects[i], b = other.Objects[i];
                if (ReferenceEquals(a, b)) continue;
                if (a is string text && b is string otherText && text == otherText) continue;
                return false;
            }
            return true;
        }
    }

    private Record written = new(), kept = new();
    private bool hasKept;

    /// <summary>Writes down the frame <paramref name="world"/> would draw now into a <paramref name="width"/> x
    /// <paramref name="height"/> frame with the interface commands <paramref name="interfaceCommands"/> and the
    /// immediate-mode commands <paramref name="guiCommands"/>, and tells whether it equals the last frame
    /// <see cref="Keep"/> kept.</summary>
    public bool Write(World world, int width, int height, IReadOnlyList<UiDrawCommand> interfaceCommands, IReadOnlyList<GuiCommand> guiCommands)
    {
        ArgumentNullException.ThrowIfNull(world);
        Record r = written;
        r.Clear();
        r.Values.Add(width);
        r.Values.Add(height);
        int drawnLayers = 0;
        foreach (Camera camera in SceneQuery.Cameras(world))
        {
            AddCamera(r, camera);
            drawnLayers |= camera.CullingMask;
        }
        AddLight(r, SceneQuery.FirstLight(world));
        // A renderer on a layer no camera draws changes nothing on screen, whatever it does.
        foreach (MeshRenderer renderer in SceneQuery.Renderers(world))
            if ((drawnLayers & (1 << renderer.SceneObject.Layer)) != 0) AddRenderer(r, renderer);
        r.Values.Add(interfaceCommands.Count);
        foreach (UiDrawCommand command in interfaceCommands) AddInterfaceCommand(r, command);
        r.Values.Add(guiCommands.Count);
        foreach (GuiCommand command in guiCommands)
        {
            r.Values.Add((int)command.Kind);
            Add(r, command.Rect);
            r.Values.Add(command.Pressed ? 1 : 0);
            r.Objects.Add(command.Text);
        }
        return hasKept && written.SameAs(kept);
    }

    /// <summary>The frame last written was drawn: later frames are compared with it.</summary>
    public void Keep()
    {
        (written, kept) = (kept, written);
        hasKept = true;
    }

    /// <summary>A frame was drawn without being written down: the next frame is drawn whatever it shows.</summary>
    public void Forget() => hasKept = false;

    private static void AddCamera(Record r, Camera camera)
    {
        Transform transform = camera.Transform;
        r.Objects.Add(camera);
        Add(r, transform.Position);
        Add(r, transform.Rotation);
        Add(r, camera.FieldOfView);
        Add(r, camera.NearClip);
        Add(r, camera.FarClip);
        r.Values.Add(camera.Orthographic ? 1 : 0);
        Add(r, camera.OrthographicSize);
        Add(r, camera.ViewportRect);
        r.Values.Add((int)camera.ClearFlags);
        Add(r, camera.BackgroundColor);
        r.Values.Add(camera.CullingMask);
    }

    private static void AddLight(Record r, Light? light)
    {
        r.Objects.Add(light);
        if (light is null) return;
        Add(r, light.Transform.Rotation);
        Add(r, light.Color);
        Add(r, light.Intensity);
    }

    private static void AddRenderer(Record r, MeshRenderer renderer)
    {
        Mesh? mesh = renderer.DrawnMesh;
        Material? material = renderer.SharedMaterial;
        r.Objects.Add(mesh);
        r.Objects.Add(material);
        if (mesh is null || material is null) return;
        r.Values.Add(renderer.SceneObject.Layer);
        r.Values.Add(renderer.SortingOrder);
        r.Values.Add(mesh.Version);
        Add(r, mesh.Bounds.Center);
        Add(r, mesh.Bounds.Size);
        r.Values.Add(material.Version);
        r.Values.Add(material.RenderQueue);
        r.Values.Add(material.DrawOnTop ? 1 : 0);
        r.Objects.Add(material.ShaderName);
        AddTexture(r, material.MainTexture);
        Matrix4x4 world = renderer.Transform.LocalToWorldMatrix;
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++)
                Add(r, world[row, column]);
    }

    private static void AddInterfaceCommand(Record r, UiDrawCommand command)
    {
        r.Values.Add((int)command.Kind);
        Add(r, command.Rect);
        Add(r, command.Color);
        AddTexture(r, command.Texture);
        Add(r, command.UvRect);
        r.Objects.Add(command.Text);
        r.Values.Add(command.FontSize);
    }

    private static void AddTexture(Record r, Texture2D? texture)
    {
        r.Objects.Add(texture);
        if (texture is null) return;
        r.Values.Add(texture.Version);
        r.Values.Add(texture.Width);
        r.Values.Add(texture.Height);
        r.Values.Add((int)texture.WrapMode);
        r.Values.Add((int)texture.FilterMode);
    }

    // Floats are kept as their bits, so that a NaN equals itself and -0 differs from 0, as the GPU would see them.
    private static void Add(Record r, float value) => r.Values.Add(BitConverter.SingleToInt32Bits(value));

    private static void Add(Record r, Vector3 v)
    {
        Add(r, v.X);
        Add(r, v.Y);
        Add(r, v.Z);
    }

    private static void Add(Record r, Quaternion q) => Add(r, q.X, q.Y, q.Z, q.W);

    private static void Add(Record r, Rect rect) => Add(r, rect.X, rect.Y, rect.Width, rect.Height);

    private static void Add(Record r, Color c) => Add(r, c.R, c.G, c.B, c.A);

    private static void Add(Record r, float a, float b, float c, float d)
    {
        Add(r, a);
        Add(r, b);
        Add(r, c);
        Add(r, d);
    }
}
