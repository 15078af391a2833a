namespace Corvane.Engine.Rendering;

/// <summary>Lets the renderer start on a new mesh's GPU copy as soon as the mesh is made, off the main thread, so that
/// the frame that first draws it has less to do. The window's renderer sets <see cref="Hook"/>; code that makes large
/// meshes on worker threads calls <see cref="Prepare"/> once a mesh is finished. Without a renderer (headless) it
/// does nothing. The renderer uses what it prepared only for the mesh as it was then (same arrays, same
/// <see cref="Mesh.Version"/>), so a mesh changed afterwards is drawn as if it had never been prepared.</summary>
public static class MeshPreparation
{
    private static Action<Mesh>? hook;

    /// <summary>Set by the renderer: called with a finished mesh, on the thread that made it, from any number of
    /// threads at once; it must return soon (start its work elsewhere) and never throw.</summary>
    public static Action<Mesh>? Hook
    {
        get => Volatile.Read(ref hook);
        set => Volatile.Write(ref hook, value);
    }

    /// <summary>Tells the renderer that <paramref name="mesh"/> is finished and will not change before it is drawn.</summary>
    public static void Prepare(Mesh mesh) => Hook?.Invoke(mesh);
}
