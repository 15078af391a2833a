using Corvane.Engine.SceneGraph;
using Corvane.Engine.Timing;

namespace Corvane.Engine.Tests.Scene;

/// <summary>A behaviour that writes every callback it gets into a shared journal, with the frame count.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();

    /// <summary>The label the next recorder made takes (its wake runs inside AddComponent).</summary>
    public static string NextLabel = "r";

    public string Label = NextLabel;
    public int Value;
    public int ValueSeenAtStart = -1;

    public static Recorder AddTo(SceneObject o, string label)
    {
        NextLabel = label;
        try
        {
            return o.AddComponent<Recorder>();
        }
        finally
        {
            NextLabel = "r";
        }
    }

    private void Note(string what) => Journal.Add(Label + "." + what + "@" + Clock.Current.FrameCount);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start()
    {
        ValueSeenAtStart = Value;
        Note("Start");
    }

    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
