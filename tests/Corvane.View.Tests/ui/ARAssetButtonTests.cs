/*
 * Checks what a CVARAssetButton does when tapped: it toggles the asset's model and moves it to the
 * placer. The constructor poses the placer template in a HostScene; a test then makes a button,
 * hands it an asset through SetAsset, which hooks the tap, and invokes OnClick directly. The pose
 * comes from the controller's placerTransform if one is set, otherwise from its placerTemplate,
 * and with neither the tap only logs a warning.
 */
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;
using Corvane.View.Model;
using Corvane.View.Tests.Host;
using Corvane.View.UI;

namespace Corvane.View.Tests.UI;

public sealed class ARAssetButtonTests
{
    /// <summary>
    /// The template and placer poses differ from each other and from the origin, so an asserted
    /// pose tells which of them the tap used.
    /// </summary>
    private static readonly Vector3 TemplatePosition = new(1f, 0f, 2f);
    private static readonly Quaternion TemplateRotation = Quaternion.Euler(0f, 90f, 0f);
    private static readonly Vector3 PlacerPosition = new(-3f, 0.5f, 4f);
    private static readonly Quaternion PlacerRotation = Quaternion.Euler(0f, 200f, 0f);

    private readonly HostScene scene = HostScene.Create();

    public ARAssetButtonTests()
    {
        scene.PlacerTemplate.Transform.Position = TemplatePosition;
        scene.PlacerTemplate.Transform.Rotation = TemplateRotation;
        scene.World.Step();
    }

    /// <summary>A button as the interface template lays it out: the button and this component on one object, the
    /// thumbnail image on a child.</summary>
    internal static CVARAssetButton Button()
    {
        var holder = new SceneObject("Asset Button");
        // The holder stays inactive while it is put together, so the component wakes only once its
        // button and assetImage are in place.
        holder.SetActive(false);
        holder.AddComponent<RectTransform>();
        holder.AddComponent<UiButton>();
        var button = holder.AddComponent<CVARAssetButton>();
        var image = new SceneObject("Thumbnail");
        image.Transform.SetParent(holder.Transform, false);
        button.assetImage = image.AddComponent<UiImage>();
        holder.SetActive(true);
        return button;
    }

    /// <summary>
    /// The shown flag sets the model's starting state, because a tap flips the current state
    /// instead of forcing one.
    /// </summary>
    private static (CVARAsset Asset, SceneObject Model) AssetWithModel(bool shown = false)
    {
        var model = new SceneObject("Model");
        model.SetActive(shown);
        return (new CVARAsset { Id = 5, Type = CVARAssetType.MapARAsset, BundleObject = model }, model);
    }

    private Transform PlaceThePlacer()
    {
        var placer = new SceneObject("Placer");
        placer.Transform.Position = PlacerPosition;
        placer.Transform.Rotation = PlacerRotation;
        // From here on the placer wins over the template, which is left in the scene at its own
        // pose.
        scene.Controller.placerTransform = placer.Transform;
        return placer.Transform;
    }

    private static void AssertPose(Vector3 position, Quaternion rotation, SceneObject model)
    {
        Assert.Equal(position, model.Transform.Position);
        // Rotations are compared by the angle between them, since rounding, or a quaternion and
        // its negation, would fail a comparison by component though the turn is the same.
        Assert.True(Quaternion.Angle(rotation, model.Transform.Rotation) < 0.01f, "the model is turned " + model.Transform.EulerAngles);
    }

    [Fact]
    public void A_tap_shows_the_model_at_the_placer_template_before_any_placer_and_the_next_hides_it_at_the_placer()
    {
        var button = Button();
        var (asset, model) = AssetWithModel();
        button.SetAsset(asset);
        Assert.Same(button.SceneObject.GetComponent<UiButton>(), button.button);
        Assert.Same(asset, button.arAsset);

        button.button!.OnClick.Invoke();
        Assert.True(model.ActiveSelf);
        AssertPose(TemplatePosition, TemplateRotation, model);

        PlaceThePlacer();
        // The hiding tap moves the model as well, so the hidden model ends at the placer and no
        // longer at the template.
        button.button.OnClick.Invoke();
        Assert.False(model.ActiveSelf);
        AssertPose(PlacerPosition, PlacerRotation, model);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_given_its_asset_twice_toggles_twice_a_tap_and_ends_as_it_was_at_the_placer(bool shown)
    {
        var button = Button();
        var (asset, model) = AssetWithModel(shown);
        PlaceThePlacer();
        button.SetAsset(asset);
        // SetAsset adds a listener without removing the earlier one. One tap therefore runs two
        // toggles: a hidden model goes to shown and back to hidden, yet has still been moved to
        // the placer.
        button.SetAsset(asset);
        Assert.Equal(2, button.button!.OnClick.ListenerCount);

        button.button.OnClick.Invoke();
        Assert.Equal(shown, model.ActiveSelf);
        AssertPose(PlacerPosition, PlacerRotation, model);
    }

    [Fact]
    public void A_tap_without_a_model_or_without_any_placer_changes_nothing()
    {
        var button = Button();
        button.SetAsset(new CVARAsset { Id = 6 });
        // Messages from the setup are dropped so that the empty log speaks for the tap alone: an
        // asset without a model is passed over silently.
        scene.World.Log.Clear();
        button.button!.OnClick.Invoke();
        Assert.Empty(scene.World.Log.Entries);

        var (asset, model) = AssetWithModel();
        var other = Button();
        other.SetAsset(asset);
        // No placerTransform was set in this test, so removing the template leaves no pose at all.
        // The tap must then stop before both the toggle and the move.
        scene.Controller.placerTemplate = null;
        other.button!.OnClick.Invoke();
        Assert.False(model.ActiveSelf);
        Assert.Equal(Vector3.Zero, model.Transform.Position);
        Assert.Contains(scene.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("no placer", StringComparison.Ordinal));
    }

    [Fact]
    public void Buttons_the_interface_makes_from_its_template_take_their_own_button()
    {
        var template = SceneObject.CreateTemplate("Asset Button");
        template.AddComponent<UiButton>();
        var component = template.AddComponent<CVARAssetButton>();
        var copy = SceneObject.Instantiate(component);
        var (asset, model) = AssetWithModel();
        copy.SetAsset(asset);

        Assert.Same(copy.SceneObject.GetComponent<UiButton>(), copy.button);
        // Had the copy kept a reference to the template's button, its listener would be counted
        // here and taps on the copy would do nothing.
        Assert.Equal(0, template.GetComponent<UiButton>()!.OnClick.ListenerCount);
        copy.button!.OnClick.Invoke();
        Assert.True(model.ActiveSelf);
    }
}
