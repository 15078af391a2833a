/*
 * Holds a light's settings on a scene object and carries them over when the component is copied.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Rendering;

/// <summary>A light; a directional one shines along its object's forward.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    public override void CopyFrom(Component source, ObjectRemap remap)
    {
        // A source that is not a Light throws here, before any setting changes; new settings must
        // be added below.
        var s = (Light)source;
        Type = s.Type;
        Color = s.Color;
        Intensity = s.Intensity;
        Range = s.Range;
        base.CopyFrom(source, remap);
    }
}
