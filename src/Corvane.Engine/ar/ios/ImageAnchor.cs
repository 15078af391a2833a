using Corvane.Engine.Maths;

namespace Corvane.Engine.AR.Ios;

/// <summary>An anchor on a recognised reference picture: its identifier, the name of the picture it matched, and its
/// pose as a right-handed matrix (the picture in the pose's x-z plane, +y out of its face).</summary>
public sealed class ImageAnchor
{
    internal ImageAnchor(string identifier, string referenceImageName)
    {
        Identifier = identifier;
        ReferenceImageName = referenceImageName;
    }

    public string Identifier { get; }

    public string ReferenceImageName { get; }

    public Matrix4x4 Transform { get; internal set; }

    public bool IsTracked { get; internal set; }
}
