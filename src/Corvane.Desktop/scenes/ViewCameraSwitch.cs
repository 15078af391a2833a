using Corvane.Engine.Controls;
using Corvane.Engine.Logging;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Scenes;

/// <summary>The two ways the view scene is seen: the phone's screen (the AR camera, with the simulated camera image
/// behind it) and the orbit view of the model for inspection. <see cref="ToggleKey"/> switches between them. Exactly
/// one is on at a time, and the one on is the main camera, so whatever asks for the main camera (labels facing it,
/// picking) works in the view the user sees. Without a phone camera only the orbit view exists.</summary>
public sealed class ViewCameraSwitch : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.Tab;

    /// <summary>The values of <c>--set camera=</c>: the view the run starts in.</summary>
    public const string PhoneView = "phone", OrbitView = "orbit";

    public Camera? OrbitCamera;

    public Camera? PhoneCamera;

    /// <summary>Start in the orbit view; the phone's screen otherwise.</summary>
    public bool StartInOrbit;

    private bool started;

    /// <summary>Whether the orbit view is the one shown.</summary>
    public bool ShowsOrbit { get; private set; } = true;

    /// <summary>The view a <c>--set camera=</c> value names: true for the orbit view. Any other value than
    /// <see cref="PhoneView"/> and <see cref="OrbitView"/> is logged as an error and starts on the phone's screen.</summary>
    public static bool ParseStartView(string? value)
    {
        switch (value)
        {
            case null or PhoneView:
                return false;
            case OrbitView:
                return true;
            default:
                EngineLog.Error($"--set camera= takes \"{PhoneView}\" or \"{OrbitView}\", not \"{value}\"; the view starts on the phone's screen");
                return false;
        }
    }

    /// <summary>Hands <paramref name="phoneCamera"/> to the switch of <paramref name="world"/>'s view scene, if it has one.</summary>
    public static void JoinPhoneCamera(World world, Camera phoneCamera)
    {
        foreach (ViewCameraSwitch view in world.FindComponents<ViewCameraSwitch>(includeInactive: true))
        {
            view.PhoneCamera = phoneCamera;
            if (view.started) view.Show(view.ShowsOrbit);
        }
    }

    /// <summary>Shows the orbit view when <paramref name="orbit"/> (or when there is no phone camera), else the
    /// phone's screen.</summary>
    public void Show(bool orbit)
    {
        bool phone = !orbit && PhoneCamera is { IsDestroyed: false };
        ShowsOrbit = !phone;
        if (OrbitCamera is { IsDestroyed: false } model)
        {
            model.Enabled = !phone;
            model.SceneObject.Tag = phone ? "Untagged" : Camera.MainCameraTag;
            if (model.GetComponent<OrbitCamera>() is { } orbiting) orbiting.Enabled = !phone;
        }
        if (PhoneCamera is { IsDestroyed: false } ar)
        {
            ar.Enabled = phone;
            ar.SceneObject.Tag = phone ? Camera.MainCameraTag : "Untagged";
        }
    }

    protected internal override void Start()
    {
        started = true;
        Show(StartInOrbit);
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) Show(!ShowsOrbit);
    }
}
