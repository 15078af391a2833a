using Corvane.Engine.Controls;
using Corvane.Engine.Gui;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.View.Demo;

/// <summary>Moves the demo camera over the grid with the movement keys (per frame, in the camera's own heading,
/// keeping its height), turns it about the vertical through its position with Q and E, and shows a small help box.</summary>
public sealed class CameraControl : Behaviour
{
    public const string HelpText =
        "W,A,S,D - move camera\r\nQ, E - rotate camera\r\n\r\nUse left click of mouse on highligthed tile for move capsule";
    public static readonly Rect HelpBox = new(20f, 20f, 250f, 100f);
    public static readonly Rect HelpLabel = new(30f, 30f, 230f, 80f);

    public float speedX = 1f;
    public float speedY = 1f;
    /// <summary>Degrees per frame.</summary>
    public float speedRotate = 1f;

    protected override void Update()
    {
        float horizontal = InputAxes.GetAxis(InputAxes.Horizontal);
        float vertical = InputAxes.GetAxis(InputAxes.Vertical);
        float yaw = Transform.EulerAngles.Y * MathUtil.Deg2Rad;
        float cos = MathF.Cos(yaw), sin = MathF.Sin(yaw);
        Vector3 position = Transform.Position;
        position.X += speedX * (horizontal * cos + vertical * sin);
        position.Z += speedY * (vertical * cos - horizontal * sin);
        Transform.Position = position;

        bool right = Input.GetKey(KeyCode.E), left = Input.GetKey(KeyCode.Q);
        if (right != left) Transform.RotateAround(Transform.Position, Vector3.Up, right ? speedRotate : -speedRotate);
    }

    protected override void OnGUI()
    {
        ImmediateGui.Box(HelpBox);
        ImmediateGui.Label(HelpLabel, HelpText);
    }
}
