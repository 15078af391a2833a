using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Simulation.Surroundings;

namespace Corvane.Simulation.Tracking;

/// <summary>The rule by which the simulated camera recognises a reference picture: it is registered with the
/// tracking service, its centre lies in the camera's view (inside the viewport, in front of the near plane), its
/// face turns less than <see cref="MaxFacingAngle"/> away from the camera, the camera is nearer than
/// <see cref="RangePerMetreOfWidth"/> times its width (4 m for a 20 cm picture), and no wall, floor or ceiling stands
/// between the camera and its centre. The checks run in that order; the first that fails is the result.</summary>
public static class PictureRecognition
{
    public const float MaxFacingAngle = 60f;

    public const float RangePerMetreOfWidth = 20f;

    /// <summary>A surface this close in front of the picture's centre is the one it hangs on, not one hiding it.</summary>
    public const float HangingMargin = 0.05f;

    public static RecognitionResult Check(SimulatedPicture picture, bool registered, Camera camera, SolidGeometry solids)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(solids);
        if (!registered) return RecognitionResult.NotRegistered;
        Vector3 eye = camera.Transform.Position;
        Vector3 viewport = camera.WorldToViewportPoint(picture.Center);
        if (!(viewport.Z > camera.NearClip && viewport.Z < camera.FarClip) || viewport.X < 0f || viewport.X > 1f || viewport.Y < 0f || viewport.Y > 1f)
        {
            return RecognitionResult.OutOfView;
        }
        Vector3 toEye = eye - picture.Center;
        if (!(Vector3.Angle(picture.Normal, toEye) < MaxFacingAngle)) return RecognitionResult.BackFacing;
        float distance = toEye.Magnitude;
        if (!(distance < RangePerMetreOfWidth * picture.Width)) return RecognitionResult.TooFar;
        if (solids.Raycast(eye, -toEye, distance - HangingMargin, out _, out _)) return RecognitionResult.Hidden;
        return RecognitionResult.Recognised;
    }
}
