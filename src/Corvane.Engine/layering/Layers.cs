/*
 * Forwards to the layer table of the current world, so one name can give different slots when
 * another world is current.
 */
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Layering;

/// <summary>The current world's layer names.</summary>
public static class Layers
{
    public static int NameToLayer(string name) => World.Current.Layers.NameToLayer(name);
    public static string LayerToName(int layer) => World.Current.Layers.LayerToName(layer);
    public static int Register(string name) => World.Current.Layers.Register(name);
}
