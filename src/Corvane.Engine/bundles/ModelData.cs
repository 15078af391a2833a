namespace Corvane.Engine.Bundles;

/// <summary>A model read from a bundle on the worker thread: its name (the file's, without extension) and the root
/// nodes of its scene. The main thread turns it into an object template.</summary>
internal sealed class ModelData
{
    public ModelData(string name)
    {
        Name = name;
    }

    public string Name { get; }
    public List<ModelNodeData> Roots { get; } = new();
}
