/*
 * Checks how a CVLocalizedText component fills the label beside it once the controller has read a
 * language file. Each test writes a file into a LocalizationScene, wakes the controller with a
 * system language, builds its labels through Label and steps the world until the file is handled.
 * Two more steps pass before the final texts are compared.
 */
using Corvane.Engine.Logging;
using Corvane.Engine.Platform;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;
using Corvane.Engine.UI;
using Corvane.View.Localization;
using static Corvane.View.Tests.Localization.LocalizationScene;

namespace Corvane.View.Tests.Localization;

public sealed class LocalizedTextTests
{
    /// <summary>
    /// The label and its scene text are in place before CVLocalizedText is added, so the component
    /// has a label to find and a text to keep. A null key gives a null item, not an item whose key
    /// is null.
    /// </summary>
    private static ITextLabel Label(string name, string sceneText, string? key, bool onInterface = false)
    {
        var holder = new SceneObject(name);
        ITextLabel label = onInterface ? holder.AddComponent<UiText>() : holder.AddComponent<MeshTextLabel>();
        label.Text = sceneText;
        holder.AddComponent<CVLocalizedText>().item = key is null ? null : new LocalizationItem { key = key };
        return label;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_label_reads_the_files_text_of_its_key_and_keeps_its_scene_text_when_the_key_is_absent(bool onInterface)
    {
        using var scene = new LocalizationScene();
        scene.Write("de.json", Items(("label_arrival", "Ankunft"), ("m", "m")));
        scene.Wake(SystemLanguage.German, Language(SystemLanguage.German, "de.json"));
        var arrival = Label("Arrival", "Arrival", "label_arrival", onInterface);
        var other = Label("Other", "Scene words", "label_nowhere", onInterface);

        // One step starts the components while the file is still unhandled, so the scene text must
        // show until then.
        scene.World.Step();
        Assert.Equal("Arrival", arrival.Text);
        scene.StepUntilFileHandled();
        scene.World.Step(2);

        Assert.Equal("Ankunft", arrival.Text);
        Assert.Equal("Scene words", other.Text);
        Assert.True(scene.Logged(LogLevel.Warning, "key label_nowhere not found"));
        // The label field must hold the very component made by the helper, be it UiText or
        // MeshTextLabel.
        Assert.Same(arrival, ((Component)arrival).GetComponent<CVLocalizedText>()!.label);
    }

    [Fact]
    public void A_label_hidden_and_shown_again_before_the_file_is_read_still_gets_its_text()
    {
        using var scene = new LocalizationScene();
        scene.Write("de.json", Items(("label_arrival", "Ankunft")));
        scene.Wake(SystemLanguage.German, Language(SystemLanguage.German, "de.json"));
        var arrival = Label("Arrival", "Arrival", "label_arrival", onInterface: true);
        var holder = ((Component)arrival).SceneObject;
        scene.World.Step(); // started, waiting for the file
        holder.SetActive(false); // hiding stops the wait, as the progress panel is hidden and shown in one frame
        holder.SetActive(true);
        scene.StepUntilFileHandled();
        scene.World.Step(2);
        Assert.Equal("Ankunft", arrival.Text);
    }

    [Fact]
    public void A_label_without_a_key_keeps_its_text_and_the_log_names_its_object()
    {
        using var scene = new LocalizationScene();
        scene.Write("Localization_en.json", Items(("m", "metres")));
        scene.Wake(SystemLanguage.English);
        var label = Label("Keyless", "As set", null);
        scene.StepUntilFileHandled();
        scene.World.Step(2);

        Assert.Equal("As set", label.Text);
        Assert.True(scene.LoggedFragment("\"Keyless\" has no localisation key"));
    }
}
