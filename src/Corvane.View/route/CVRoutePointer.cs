using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;
using Corvane.Engine.UI;
using Corvane.View.Model;

namespace Corvane.View.Route;

/// <summary>A place on the route the user walks towards: the destination marker, and the base of every turn arrow.
/// It knows its segment, picks the interface sprite for the segment's direction word, may own a floor-change bubble
/// on the interface canvas with a distance label, and is passed (hidden for good) once the user reaches it.</summary>
public class CVRoutePointer : Behaviour
{
    /// <summary>Sprite for each direction word; the first entry of a word wins.</summary>
    public RoutePointerSprites[] routePointerSprites = Array.Empty<RoutePointerSprites>();
    /// <summary>Compared with a squared distance: the default 1 means 1 metre.</summary>
    public float touchRadius = 1f;
    /// <summary>Metres within which the near object shows.</summary>
    public float visibleRadius = 5f;

    private CVRouteInfo? routeInfo;
    private SceneObject? uiRoutePointerBubble;
    private ITextLabel? uiArrowBubbleLabel;
    private Sprite? uiRoutePointer;
    private bool active = true;
    private MeshRenderer? meshRenderer;
    private SceneObject? pointerObject;

    public float TouchRadius => touchRadius;
    public float VisibleRadius => visibleRadius;
    /// <summary>The sprite chosen for the segment's direction word; null when no table entry matches.</summary>
    public Sprite? UiRoutePointer => uiRoutePointer;
    /// <summary>The floor-change bubble, when the pointer has one.</summary>
    public SceneObject? UiRoutePointerBubble => uiRoutePointerBubble;
    /// <summary>The distance label inside the bubble: the first text label of the bubble, an interface text or a
    /// mesh text label, whichever the bubble template carries.</summary>
    public ITextLabel? UiArrowBubbleLabel => uiArrowBubbleLabel;
    /// <summary>False once the pointer has been passed.</summary>
    public bool isActive => active;
    /// <summary>The renderer of the pointer's own object, deciding whether its bubble shows.</summary>
    public MeshRenderer? Renderer => meshRenderer;
    /// <summary>The near object (the first child), shown only within <see cref="VisibleRadius"/>.</summary>
    public SceneObject? PointerObject => pointerObject;
    /// <summary>The segment the pointer belongs to.</summary>
    public CVRouteInfo? RouteInfo => routeInfo;

    /// <summary>The pointer's world position.</summary>
    public virtual Vector3 Position => Transform.Position;

    protected override void Awake()
    {
        meshRenderer = GetComponent<MeshRenderer>();
        pointerObject = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
    }

    /// <summary>Belongs to <paramref name="segment"/> and takes the sprite for its direction word.</summary>
    public CVRoutePointer Init(CVRouteInfo segment)
    {
        routeInfo = segment;
        uiRoutePointer = spriteForDirection();
        return this;
    }

    /// <summary>As <see cref="Init(CVRouteInfo)"/>, then owns <paramref name="bubble"/>: its first text label (interface
    /// text or mesh text label) shows the distance, its first image takes <paramref name="colour"/> and its second the direction sprite.</summary>
    public CVRoutePointer Init(CVRouteInfo segment, SceneObject bubble, Color colour)
    {
        ArgumentNullException.ThrowIfNull(bubble);
        Init(segment);
        uiRoutePointerBubble = bubble;
        uiArrowBubbleLabel = bubble.GetComponentInChildren<ITextLabel>(false);
        var images = bubble.GetComponentsInChildren<UiImage>(false);
        if (images.Length > 0) images[0].Color = colour;
        if (images.Length > 1) images[1].Sprite = uiRoutePointer;
        return this;
    }

    /// <summary>The sprite of the first table entry whose direction name equals the segment's word exactly
    /// (letter case included); null when none does.</summary>
    public Sprite? spriteForDirection()
    {
        string? word = routeInfo?.Direction;
        if (word is null || routePointerSprites is null) return null;
        foreach (var entry in routePointerSprites)
        {
            if (entry is not null && Enum.IsDefined(entry.Direction) && entry.Direction.ToString() == word) return entry.Sprite;
        }
        return null;
    }

    /// <summary>Marks the pointer active or passed, showing or hiding its object and its bubble.</summary>
    public void SetActive(bool value)
    {
        active = value;
        SceneObject.SetActive(value);
        if (SceneObject.IsAlive(uiRoutePointerBubble)) uiRoutePointerBubble!.SetActive(value);
    }

    /// <summary>Shows or hides the near object, when there is one.</summary>
    public void SetActivePointer(bool value)
    {
        if (SceneObject.IsAlive(pointerObject)) pointerObject!.SetActive(value);
    }

    /// <summary>Destroys the bubble (it lives on the interface canvas, not under the pointer), then the pointer's object.</summary>
    public void Destroy()
    {
        if (SceneObject.IsAlive(uiRoutePointerBubble)) SceneObject.Destroy(uiRoutePointerBubble!);
        SceneObject.Destroy(SceneObject);
    }
}
