/*
 * Checks how StreamingAssets turns a name into a path inside its folder and refuses names that
 * lead out of it. The constructor points the folder at a unique temporary path that is not
 * created, so names must resolve without a file being there.
 */
using Corvane.Engine.Platform;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Tests.Platform;

public sealed class StreamingAssetsTests
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "corvane-assets-" + Guid.NewGuid().ToString("N"));
    public StreamingAssetsTests()
    {
        new World(); // the folder belongs to the world: a new one starts at the default
        // The trailing separator is added on purpose; the last test expects it to be gone when the
        // path is read back.
        StreamingAssets.Path = root + Path.DirectorySeparatorChar;
    }

    [Theory]
    [InlineData("Localization_en.json", "Localization_en.json")]
    [InlineData("demo/venue.json", "demo/venue.json")]
    [InlineData("demo/../Localization_de.json", "Localization_de.json")]
    public void Names_inside_the_folder_are_joined_to_it(string name, string expected)
    {
        Assert.True(StreamingAssets.TryResolve(name, out string path));
        Assert.Equal(Path.Combine(root, expected), path);
    }

    /// <summary>
    /// A blank name and "." would mean the folder itself, which counts as naming nothing in it. On
    /// refusal the path is empty, not null.
    /// </summary>
    [Theory]
    [InlineData("../x.json")]
    [InlineData("demo/../../x.json")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData(".")]
    [InlineData("a\0b")]
    [InlineData(null)]
    public void Names_that_leave_the_folder_or_name_none_are_refused(string? name)
    {
        Assert.False(StreamingAssets.TryResolve(name, out string path));
        Assert.Equal("", path);
    }

    [Fact]
    public void The_folder_has_no_trailing_separator_and_null_restores_the_programs_own()
    {
        Assert.Equal(root, StreamingAssets.Path);
        StreamingAssets.Path = null;
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), StreamingAssets.Path);
    }
}
