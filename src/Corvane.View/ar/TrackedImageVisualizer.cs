using Corvane.Engine.AR.Android;
using Corvane.Engine.AR.Tracking;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.View.AR;

/// <summary>Marks a recognised reference picture: its object (a child of the picture's anchor) is scaled to the
/// picture's size in the anchor's x-z plane, and its children show only while the picture is tracked.</summary>
public sealed class TrackedImageVisualizer : Behaviour
{
    /// <summary>The picture shown; set by the controller that made the copy.</summary>
    [NonSerialized] public TrackedImage? Image;

    protected override void Update()
    {
        if (Image is null) return;
        Transform.LocalScale = new Vector3(Image.ExtentX, 1f, Image.ExtentZ);
        bool tracked = Image.TrackingState == TrackableState.Tracking;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf != tracked) child.SetActive(tracked);
        }
    }
}
