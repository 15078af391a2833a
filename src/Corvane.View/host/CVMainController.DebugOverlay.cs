using System.Globalization;
using Corvane.Engine.Gui;
using Corvane.Engine.SceneGraph;

namespace Corvane.View.Host;

public abstract partial class CVMainController
{
    /// <summary>Caption of the debug button that writes the second geo AR asset's model position and the camera's.</summary>
    public const string ShowPositionCaption = " ShowPosition ";
    private const float DebugButtonWidth = 300f;
    private const float DebugButtonHeight = 100f;

    /// <summary>The debug overlay, drawn only in debug mode: the route calibration buttons, then " ShowPosition " below
    /// them in the automatic layout (so no other button covers it), which adds debug rows with the second geo AR
    /// asset's model position (when it has one) and the camera's position.</summary>
    protected override void OnGUI()
    {
        if (uiController is null || !uiController.DebugMode) return;
        routeController?.DrawUiCalibrationButtons((int)DebugButtonWidth, (int)DebugButtonHeight);
        if (!ImmediateGui.LayoutButton(DebugButtonWidth, DebugButtonHeight, ShowPositionCaption)) return;
        if (geoARAssets.Count >= 2 && SceneObject.IsAlive(geoARAssets[1].BundleObject))
        {
            var asset = geoARAssets[1];
            uiController.AddDebugText(string.Format(CultureInfo.InvariantCulture, " bundle {0} pos {1}", asset.Name, asset.BundleObject!.Transform.Position));
        }
        if (firstPersonCamera is not null) uiController.AddDebugText("cameraPos " + firstPersonCamera.Transform.Position);
    }
}
