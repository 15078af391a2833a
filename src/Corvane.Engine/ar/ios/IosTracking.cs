namespace Corvane.Engine.AR;

/// <summary>The iOS-shaped tracking service: anchor and frame events, runs with a configuration and options, hit
/// tests, and anchor removal. The simulated session in the scene (<see cref="IosTrackingSession"/>) does the work
/// and raises the events on the main thread during its update; a run asked for before the session exists is held
/// and applied when it starts. Subscribers stay until removed (or <see cref="Reset"/>).</summary>
public static class IosTracking
{
    private static (IosRunConfiguration Configuration, IosRunOptions Options)? heldRun;

    public static event Action<FaceAnchor>? FaceAnchorAdded;
    public static event Action<FaceAnchor>? FaceAnchorUpdated;
    public static event Action<FaceAnchor>? FaceAnchorRemoved;
    public static event Action<ImageAnchor>? ImageAnchorAdded;
    public static event Action<ImageAnchor>? ImageAnchorUpdated;
    public static event Action<ImageAnchor>? ImageAnchorRemoved;
    public static event Action<IosFrame>? FrameUpdated;

    /// <summary>The simulated session in the scene, or null.</summary>
    public static IosTrackingSession? Session { get; private set; }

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
        else heldRun = (copy, options);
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
        FaceAnchorAdded = FaceAnchorUpdated = FaceAnchorRemoved = null;
        ImageAnchorAdded = ImageAnchorUpdated = ImageAnchorRemoved = null;
        FrameUpdated = null;
        Session = null;
        heldRun = null;
    }

    internal static void Attach(IosTrackingSession session)
    {
        Session = session;
        if (heldRun is { } run)
        {
            heldRun = null;
            session.Run(run.Configuration, run.Options);
        }
    }

    internal static void Detach(IosTrackingSession session)
    {
        if (ReferenceEquals(Session, session)) Session = null;
    }

    internal static void RaiseFaceAdded(FaceAnchor anchor) => Raise(FaceAnchorAdded, anchor);
    internal static void RaiseFaceUpdated(FaceAnchor anchor) => Raise(FaceAnchorUpdated, anchor);
    internal static void RaiseFaceRemoved(FaceAnchor anchor) => Raise(FaceAnchorRemoved, anchor);
    internal static void RaiseImageAdded(ImageAnchor anchor) => Raise(ImageAnchorAdded, anchor);
    internal static void RaiseImageUpdated(ImageAnchor anchor) => Raise(ImageAnchorUpdated, anchor);
    internal static void RaiseImageRemoved(ImageAnchor anchor) => Raise(ImageAnchorRemoved, anchor);
    internal static void RaiseFrame(IosFrame frame) => Raise(FrameUpdated, frame);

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
