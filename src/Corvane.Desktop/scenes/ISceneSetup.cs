using Corvane.Engine.SceneGraph;

namespace Corvane.Desktop.Scenes;

/// <summary>The code form of one scene file: which objects, components, templates and field
/// values the scene has. The program picks one by <see cref="Name"/> (<c>--scene NAME</c>).</summary>
public interface ISceneSetup
{
    /// <summary>The name given on the command line ("view", "lines", "shapes", "tilewalk").</summary>
    string Name { get; }

    /// <summary>Builds the scene's objects (cameras, lights, components) into <paramref name="world"/>,
    /// which is current while this runs.</summary>
    void Build(World world, DesktopOptions options);

    /// <summary>The <c>--set</c> names this scene reads; the program warns about any other name given.</summary>
    IReadOnlyCollection<string> SettingNames => [];
}
