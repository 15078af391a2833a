/*
 * Lists the choices for Camera.ClearFlags, which starts as Skybox, the zero value.
 */
namespace Corvane.Engine;

public enum CameraClearFlags
{
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}
