namespace Corvane.Engine;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}
