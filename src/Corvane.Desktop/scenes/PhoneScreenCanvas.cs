using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;

namespace Corvane.Desktop.Scenes;

/// <summary>Keeps the interface canvas on its object drawn only while <see cref="PhoneCamera"/> draws: the interface
/// belongs to the phone's screen, and its bubbles stand at points of that camera's picture, so the orbit view of the
/// model shows without it. Only the canvas is switched, never its object, so the interface's components and tasks go
/// on running in either view.</summary>
public sealed class PhoneScreenCanvas : Behaviour
{
    public Camera? PhoneCamera;

    protected internal override void LateUpdate()
    {
        if (GetComponent<Canvas>() is not { } canvas) return;
        bool shown = PhoneCamera is { IsDestroyed: false } camera && camera.IsActiveAndEnabled;
        if (canvas.Enabled != shown) canvas.Enabled = shown;
    }
}
