using Corvane.Engine.Logging;
using Corvane.Engine.SceneGraph;
using Corvane.View.Host;

namespace Corvane.Desktop.Host;

/// <summary>Calls the host commands by name on the current controller. Only the commands of this table can be
/// reached; each gets its text (or its flag, or nothing) as the command expects. An exception inside a command is
/// caught and logged, and the next command runs.</summary>
public static class HostCommandDispatcher
{
    private static readonly Dictionary<string, Action<CVMainController, string?>> Commands = new(StringComparer.Ordinal)
    {
        [nameof(CVMainController.UpdateBuilding)] = (c, text) => c.UpdateBuilding(text),
        [nameof(CVMainController.DrawBuilding)] = (c, text) => c.DrawBuilding(),
        [nameof(CVMainController.UpdateUserPosition)] = (c, text) => c.UpdateUserPosition(text),
        [nameof(CVMainController.UpdateRouteInfoPoints)] = (c, text) => c.UpdateRouteInfoPoints(text),
        [nameof(CVMainController.UpdateGeoARPoints)] = (c, text) => c.UpdateGeoARPoints(text),
        [nameof(CVMainController.UpdateMapARPoints)] = (c, text) => c.UpdateMapARPoints(text),
        [nameof(CVMainController.UpdateGeoARAssets)] = (c, text) => c.UpdateGeoARAssets(text),
        [nameof(CVMainController.UpdateMapARAssets)] = (c, text) => c.UpdateMapARAssets(text),
        [nameof(CVMainController.Pause)] = (c, text) => c.Pause(ParseFlag(text)),
        [nameof(CVMainController.Reset)] = (c, text) => c.Reset(text),
        [nameof(CVMainController.Unload)] = (c, text) => c.Unload(text),
    };

    /// <summary>The command names, sorted.</summary>
    public static IReadOnlyList<string> Names => Commands.Keys.Order(StringComparer.Ordinal).ToList();

    public static bool IsCommand(string name) => Commands.ContainsKey(name);

    /// <summary>Checks what can be checked before the command runs: the name, and the argument of the commands that
    /// take none or a flag. Returns null when the call may go ahead, else the error.</summary>
    public static string? Check(string name, string? argument)
    {
        if (!Commands.ContainsKey(name))
            return $"\"{Shorten(name)}\" names no host command; the commands are: {string.Join(", ", Names)}";
        if (name == nameof(CVMainController.DrawBuilding) && !string.IsNullOrWhiteSpace(argument))
            return "DrawBuilding takes no argument";
        if (name == nameof(CVMainController.Pause) && !TryParseFlag(argument, out _))
            return $"Pause needs true or false, not \"{Shorten(argument ?? "")}\"";
        return null;
    }

    /// <summary>Runs the command on <see cref="CVMainController.MainController"/>. Returns null when it ran (a failure
    /// inside it is logged by the engine), else why it could not run.</summary>
    public static string? Run(string name, string? argument)
    {
        if (Check(name, argument) is { } error) return error;
        var controller = CVMainController.MainController;
        if (controller is null || !SceneObject.IsAlive(controller)) return $"{name}: the view has no controller";
        try
        {
            Commands[name](controller, argument);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
        return null;
    }

    private static bool ParseFlag(string? text) =>
        TryParseFlag(text, out bool flag) ? flag : throw new ArgumentException("Pause needs true or false");

    private static bool TryParseFlag(string? text, out bool flag)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "true" or "1":
                flag = true;
                return true;
            case "false" or "0":
                flag = false;
                return true;
            default:
                flag = false;
                return false;
        }
    }

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..60] + "...";
}
