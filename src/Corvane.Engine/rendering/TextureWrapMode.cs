/*
 * Names the two values Texture2D.WrapMode can hold; textures start with Repeat.
 */
namespace Corvane.Engine.Rendering;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}
