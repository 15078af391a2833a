using Corvane.Engine.Maths;

namespace Corvane.Engine.AR.Ios;

/// <summary>An anchor on a face: its identifier, its pose as a right-handed matrix, and whether the face is tracked now.</summary>
public sealed class FaceAnchor
{
    internal FaceAnchor(string identifier) => Identifier = identifier;

    public string Identifier { get; }

    public Matrix4x4 Transform { get; internal set; }

    public bool IsTracked { get; internal set; }
}
