/*
 * Checks how a route pointer picks its sprite by direction word, colours, hides and destroys the
 * bubble it was given, and how an arrow's path is cut to a fixed leg length. The pointer tests get
 * their subject from one helper that starts a new world, call Init, then read the pointer's state.
 * The arrow test passes a plain list to a static method and needs no world.
 */
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.UI;
using Corvane.View.Model;
using Corvane.View.Route;

namespace Corvane.View.Tests.Route;

public sealed class RoutePointerTests
{
    private static Sprite Sprite(string name)
    {
        var sprite = Corvane.Engine.UI.Sprite.Create(new Texture2D(1, 1), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
        sprite.Name = name;
        return sprite;
    }

    private static CVRoutePointer Pointer(params (RouteDirection Direction, Sprite Sprite)[] table)
    {
        // The scene object constructor takes no world, so a new one has to be current before the
        // pointer is made.
        new World().MakeCurrent();
        var pointer = new SceneObject("Pointer").AddComponent<CVRoutePointer>();
        pointer.routePointerSprites = table.Select(e => new RoutePointerSprites { Direction = e.Direction, Sprite = e.Sprite }).ToArray();
        return pointer;
    }

    [Theory]
    [InlineData("LEFT", "first left")]
    [InlineData("TARGET", "target")]
    [InlineData("TURN", null)]
    [InlineData("left", null)]
    [InlineData(" LEFT", null)]
    [InlineData("1", null)]
    [InlineData("8", null)]
    [InlineData("LEFT,TARGET", null)]
    [InlineData(null, null)]
    public void The_sprite_comes_from_the_first_entry_whose_name_is_the_word_exactly(string? word, string? expected)
    {
        // .NET enum parsing would accept " LEFT", "1", "8" and "LEFT,TARGET", so a plain parse
        // fails these rows. The entry for the undefined value 8 gives a parsed "8" something to
        // match, and the two LEFT entries show that the first one wins.
        var pointer = Pointer(
            (RouteDirection.LEFT, Sprite("first left")), (RouteDirection.LEFT, Sprite("second left")),
            ((RouteDirection)8, Sprite("undefined")), (RouteDirection.TARGET, Sprite("target")));
        pointer.Init(new CVRouteInfo { Direction = word });
        Assert.Equal(expected, pointer.UiRoutePointer?.Name);
    }

    [Fact]
    public void A_bubble_with_one_image_is_coloured_and_gets_no_sprite()
    {
        var pointer = Pointer((RouteDirection.UP, Sprite("up")));
        var bubble = new SceneObject("Bubble");
        var image = bubble.AddComponent<UiImage>();
        var colour = new Color(1f, 0.5f, 0.25f, 1f);
        // The table does hold a sprite for UP, so the null sprite below comes from the bubble
        // having a single image, not from a failed lookup.
        pointer.Init(new CVRouteInfo { Direction = "UP" }, bubble, colour);
        Assert.Equal(colour, image.Color);
        Assert.Null(image.Sprite);
        Assert.Null(pointer.UiArrowBubbleLabel);
        Assert.Same(bubble, pointer.UiRoutePointerBubble);
    }

    [Fact]
    public void Passing_hides_pointer_and_bubble_and_destroying_removes_both()
    {
        var pointer = Pointer();
        var bubble = new SceneObject("Bubble");
        pointer.Init(new CVRouteInfo(), bubble, default);
        pointer.SetActivePointer(false); // no child: nothing to hide
        pointer.SetActive(false);
        Assert.False(pointer.isActive);
        Assert.False(pointer.SceneObject.ActiveSelf);
        Assert.False(bubble.ActiveSelf);

        pointer.Destroy();
        // The world is stepped once after Destroy, before the objects are asked whether they are
        // alive.
        pointer.SceneObject.World.Step();
        Assert.False(SceneObject.IsAlive(bubble));
        Assert.False(SceneObject.IsAlive(pointer.SceneObject));
    }

    /// <summary>
    /// With a length of 1.7 and the corner at x = 3, the first row moves the start to 3 - 1.7 = 1.3
    /// and the end to z = 1.7. In the second row the first leg has no length and so no direction,
    /// and its point stays put, while the 0.5 leg is stretched to 1.7. Lists of two or four points
    /// come back unchanged.
    /// </summary>
    public static TheoryData<Vector3[], Vector3[]> ArrowLengths => new()
    {
        { new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 0, 4) }, new[] { new Vector3(1.3f, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 0, 1.7f) } },
        { new[] { new Vector3(3, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 0, 0.5f) }, new[] { new Vector3(3, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 0, 1.7f) } },
        { new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 0) }, new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 0) } },
        { new[] { Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.One }, new[] { Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.One } },
    };

    [Theory]
    [MemberData(nameof(ArrowLengths))]
    public void Arrow_legs_are_set_to_the_length_only_for_three_points(Vector3[] points, Vector3[] expected)
    {
        var list = points.ToList();
        // The list is changed in place, so the row's array is copied first and stays as it was.
        CVRouteArrow.SetPathArrowLength(list, 1.7f);
        Assert.Equal(expected.Length, list.Count);
        for (int i = 0; i < expected.Length; i++) Assert.True((expected[i] - list[i]).Magnitude < 1e-5f, $"point {i}: {list[i]}");
    }
}
