using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Tests;

/// <summary>A scripted mouse for window tests: from frame <see cref="PressFrame"/> it holds the left button over the
/// screen point of <see cref="Target"/>, moves up <see cref="PixelsPerFrame"/> each frame for <see cref="MoveFrames"/>
/// frames, then lets go. It must be made before the objects that read the pointer, so that it writes the frame's
/// input before they update.</summary>
public sealed class BuildingScreenshotPointer : Behaviour
{
    public Transform? Target;
    public int PressFrame = 3;
    public int MoveFrames = 10;
    public float PixelsPerFrame = 10f;

    private int frame;
    private Vector2 press;

    /// <summary>Where the press went down, bottom-left origin.</summary>
    public Vector2 PressPosition => press;

    protected override void Update()
    {
        frame++;
        if (frame < PressFrame || Target is null || Camera.Main is not { } camera) return;
        if (frame == PressFrame)
        {
            Vector3 screen = camera.WorldToScreenPoint(Target.Position);
            press = new Vector2(screen.X, screen.Y);
        }
        int moved = Math.Min(frame - PressFrame, MoveFrames);
        bool held = frame - PressFrame <= MoveFrames;
        Corvane.Engine.Controls.Input.SetMousePosition(new Vector3(press.X, press.Y + moved * PixelsPerFrame, 0f));
        Corvane.Engine.Controls.Input.SetMouseButton(0, held);
    }
}
