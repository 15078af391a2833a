namespace Corvane.View.Tests.Model;

/// <summary>Compares floats up to an absolute tolerance.</summary>
internal sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
{
    public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
    public int GetHashCode(float value) => 0;
}
