using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.AR.Ios;

/// <summary>The iOS-shaped tracking service: anchor and frame events, runs with a configuration and options, hit
/// tests, and anchor removal. The simulated session in the scene (<see cref="IosTrackingSession"/>) does the work
/// and raises the events on the main thread during its update; a run asked for before the session exists is held
/// and applied when it starts. Subscribers stay until removed (or <see cref="Reset"/>). Subscribers, session and a held
/// run belong to the current <see cref="World"/>.</summary>
public static class IosTracking
{
    /// <summary>One world's tracking service: its subscribers, its session and a run asked for before the session.</summary>
    private sealed class State
    {
        public Action<FaceAnchor>? FaceAnchorAdded;
        public Action<FaceAnchor>? FaceAnchorUpdated;
        public Action<FaceAnchor>? FaceAnchorRemoved;
        public Action<ImageAnchor>? ImageAnchorAdded;
        public Action<ImageAnchor>? ImageAnchorUpdated;
        public Action<ImageAnchor>? ImageAnchorRemoved;
        public Action<IosFrame>? FrameUpdated;
        public IosTrackingSession? Session;
        public (IosRunConfiguration Configuration, IosRunOptions Options)? HeldRun;
    }

    private static State S => WorldState<State>.Current;

    public static event Action<FaceAnchor>? FaceAnchorAdded
    {
        add => S.FaceAnchorAdded += value;
        remove => S.FaceAnchorAdded -= value;
    }

    public static event Action<FaceAnchor>? FaceAnchorUpdated
    {
        add => S.FaceAnchorUpdated += value;
        remove => S.FaceAnchorUpdated -= value;
    }

    public static event Action<FaceAnchor>? FaceAnchorRemoved
    {
        add => S.FaceAnchorRemoved += value;
        remove => S.FaceAnchorRemoved -= value;
    }

    public static event Action<ImageAnchor>? ImageAnchorAdded
    {
        add => S.ImageAnchorAdded += value;
        remove => S.ImageAnchorAdded -= value;
    }

    public static event Action<ImageAnchor>? ImageAnchorUpdated
    {
        add => S.ImageAnchorUpdated += value;
        remove => S.ImageAnchorUpdated -= value;
    }

    public static event Action<ImageAnchor>? ImageAnchorRemoved
    {
        add => S.ImageAnchorRemoved += value;
        remove => S.ImageAnchorRemoved -= value;
    }

    public static event Action<IosFrame>? FrameUpdated
    {
        add => S.FrameUpdated += value;
        remove => S.FrameUpdated -= value;
    }

    /// <summary>The simulated session in the scene, or null.</summary>
    public static IosTrackingSession? Session { get => S.Session; private set => S.Session = value; }

    /// <summary>Runs the session with <paramref name="configuration"/> (copied) and <paramref name="options"/>.</summary>
    public static void Run(IosRunConfiguration configuration, IosRunOptions options)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var copy = new IosRunConfiguration
        {
            Alignment = configuration.Alignment,
            PlaneDetection = configuration.PlaneDetection,
            LightEstimation = configuration.LightEstimation,
            ReferenceImageGroupName = configuration.ReferenceImageGroupName,
            ReferenceImageList = configuration.ReferenceImageList,
            ReferenceObjectGroupName = configuration.ReferenceObjectGroupName,
        };
        if (Session is { IsDestroyed: false } session) session.Run(copy, options);
        else S.HeldRun = (copy, options);
    }

    /// <summary>Hits at viewport point (<paramref name="viewportPoint"/>, bottom-left origin, 0..1) of the device's
    /// camera on what <paramref name="types"/> allows, nearest first; none without a tracking session.</summary>
    public static List<IosHitTestResult> HitTest(Vector2 viewportPoint, IosHitTestResultType types) =>
        Session is { IsDestroyed: false } session ? session.HitTest(viewportPoint, types) : new List<IosHitTestResult>();

    /// <summary>Removes the anchor with <paramref name="identifier"/>, with its removed event; false when there is none.</summary>
    public static bool RemoveAnchor(string identifier) => Session is { IsDestroyed: false } session && session.RemoveAnchor(identifier);

    /// <summary>Drops every subscriber, the session and any held run (between tests, or when a scene is torn down).</summary>
    public static void Reset()
    {
        State state = S;
        state.FaceAnchorAdded = state.FaceAnchorUpdated = state.FaceAnchorRemoved = null;
        state.ImageAnchorAdded = state.ImageAnchorUpdated = state.ImageAnchorRemoved = null;
        state.FrameUpdated = null;
        state.Session = null;
        state.HeldRun = null;
    }

    internal static void Attach(IosTrackingSession session)
    {
        Session = session;
        if (S.HeldRun is { } run)
        {
            S.HeldRun = null;
            session.Run(run.Configuration, run.Options);
        }
    }

    internal static void Detach(IosTrackingSession session)
    {
        if (ReferenceEquals(Session, session)) Session = null;
    }

    internal static void RaiseFaceAdded(FaceAnchor anchor) => Raise(S.FaceAnchorAdded, anchor);
    internal static void RaiseFaceUpdated(FaceAnchor anchor) => Raise(S.FaceAnchorUpdated, anchor);
    internal static void RaiseFaceRemoved(FaceAnchor anchor) => Raise(S.FaceAnchorRemoved, anchor);
    internal static void RaiseImageAdded(ImageAnchor anchor) => Raise(S.ImageAnchorAdded, anchor);
    internal static void RaiseImageUpdated(ImageAnchor anchor) => Raise(S.ImageAnchorUpdated, anchor);
    internal static void RaiseImageRemoved(ImageAnchor anchor) => Raise(S.ImageAnchorRemoved, anchor);
    internal static void RaiseFrame(IosFrame frame) => Raise(S.FrameUpdated, frame);

    // One failing subscriber is logged; the others still hear the event.
    private static void Raise<T>(Action<T>? handlers, T argument)
    {
        if (handlers is null) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<T>)handler)(argument);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }
}
