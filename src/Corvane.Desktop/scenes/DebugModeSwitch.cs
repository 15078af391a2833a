using Corvane.Engine.Controls;
using Corvane.Engine.Logging;
using Corvane.Engine.SceneGraph;
using Corvane.View.Host;

namespace Corvane.Desktop.Scenes;

/// <summary>The view's debug switch on the desktop: <c>--set debug=true</c> starts the view in debug mode, and
/// <see cref="ToggleKey"/> turns it on and off while it runs. Turning it shows or hides what debug mode shows at
/// start (the debug rows, the north marker, the projection marker); the debug overlay and the calibration buttons
/// follow the interface hub's switch by themselves.</summary>
public sealed class DebugModeSwitch : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.F3;

    /// <summary>The <c>--set</c> name of the switch.</summary>
    public const string OptionName = "debug";

    public CVMainController? Controller;

    /// <summary>Whether <paramref name="options"/> start the view in debug mode: <c>--set debug=true</c> (or 1, yes,
    /// on). Any other value than those and false, 0, no, off is logged as an error and leaves debug mode off.</summary>
    public static bool StartsOn(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!options.Extra.TryGetValue(OptionName, out string? value)) return false;
        switch (value.Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on":
                return true;
            case "false" or "0" or "no" or "off":
                return false;
            default:
                EngineLog.Error($"--set {OptionName}= takes true or false, not \"{value}\"; debug mode stays off");
                return false;
        }
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) Toggle();
    }

    /// <summary>Turns debug mode over.</summary>
    public void Toggle()
    {
        if (Controller is not { IsDestroyed: false } controller || controller.uiController is not { IsDestroyed: false } hub) return;
        bool on = !hub.debugMode;
        hub.debugMode = on;
        if (SceneObject.IsAlive(hub.DebugTextContainer)) hub.DebugTextContainer!.SetActive(on);
        if (controller.northPosTest is { } north && SceneObject.IsAlive(north.SceneObject)) north.SceneObject.SetActive(on);
        if (controller.routeController?.DebugMarker is { } marker && SceneObject.IsAlive(marker)) marker.SetActive(on);
    }
}
