/*
 * Pins down the rules of the scene graph: when callbacks run, when destruction takes effect, what
 * instantiation copies, and how parents, activity and the clock affect objects. Most timing tests
 * add a Recorder, step the world and compare its static journal, where "t.Start@2" means that the
 * recorder labelled t got Start while the frame count was 2. The count is 0 until the first step
 * and goes up before that step's callbacks run. Work done between steps is therefore noted under
 * the frame just finished.
 */
using Corvane.Engine.Layering;
using Corvane.Engine.Logging;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Tests.Scene;

public class SceneSemanticsTests
{
    private readonly World world;

    public SceneSemanticsTests()
    {
        world = new World();
        world.Clock.FrameDelta = 0.1f;
        // The journal is static and outlives a test instance, so entries of an earlier test must
        // be removed first.
        Recorder.Journal.Clear();
    }

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(expected == actual, "expected " + expected.ToString("F4", System.Globalization.CultureInfo.InvariantCulture) + " got " + actual.ToString("F4", System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// The label can be set after AddComponent because a template's recorder does not wake there.
    /// On a live object Awake would already have been noted under the default label, which is why
    /// other tests use Recorder.AddTo.
    /// </summary>
    private static SceneObject TemplateWithRecorder(string label)
    {
        SceneObject template = SceneObject.CreateTemplate("template");
        template.AddComponent<Recorder>().Label = label;
        return template;
    }

    [Fact]
    public void TemplatesNeverWakeAndCopiesWakeInsideInstantiationButStartBeforeTheirFirstUpdate()
    {
        SceneObject template = TemplateWithRecorder("t");
        // Stepping shows that a template gets no callbacks, and it moves the count to 1, the
        // number noted for the wake of the copy.
        world.Step();
        Assert.Empty(Recorder.Journal);

        Recorder copy = SceneObject.Instantiate(template).GetComponent<Recorder>()!;
        Assert.Equal(new[] { "t.Awake@1", "t.OnEnable@1" }, Recorder.Journal);
        copy.Value = 7; // set just after instantiation, as scene set-up code does
        // Start waits for this step, so it sees the 7 set after Instantiate returned. Code that
        // sets up a copy relies on this gap between waking and starting.
        world.Step();
        Assert.Equal(7, copy.ValueSeenAtStart);
        Assert.Equal(new[] { "t.Awake@1", "t.OnEnable@1", "t.Start@2", "t.Update@2", "t.LateUpdate@2" }, Recorder.Journal);
        Assert.Equal(-1, template.GetComponent<Recorder>()!.ValueSeenAtStart);
    }

    /// <summary>
    /// Both objects wake as their recorder is added, at frame 0. Within the step each phase then
    /// runs over both objects before the next phase begins, in the order they were made.
    /// </summary>
    [Fact]
    public void AtSetUpEveryWakeRunsBeforeAnyStart()
    {
        Recorder.AddTo(new SceneObject("a"), "a");
        var b = new SceneObject("b");
        Recorder.AddTo(b, "b");
        world.Step();
        Assert.Equal(new[] { "a.Awake@0", "a.OnEnable@0", "b.Awake@0", "b.OnEnable@0", "a.Start@1", "b.Start@1", "a.Update@1", "b.Update@1", "a.LateUpdate@1", "b.LateUpdate@1" }, Recorder.Journal);
    }

    [Fact]
    public void InactiveObjectsWakeWhenFirstActivatedAndDisabledBehavioursStartWhenEnabled()
    {
        SceneObject template = TemplateWithRecorder("t");
        // A copy takes over the inactive state, so instantiating it wakes nothing, not even in the
        // following step.
        template.SetActive(false);
        SceneObject copy = SceneObject.Instantiate(template);
        world.Step();
        Assert.Empty(Recorder.Journal);
        // Activation wakes the component at once, within this call, so the entries carry frame 1
        // and need no further step.
        copy.SetActive(true);
        Assert.Equal(new[] { "t.Awake@1", "t.OnEnable@1" }, Recorder.Journal);
        Recorder.Journal.Clear();

        var o = new SceneObject("o");
        Recorder r = o.AddComponent<Recorder>();
        r.Label = "r";
        // Disabled before its first step, the behaviour has woken but its Start is held back. The
        // three steps so far end at frame 3, so enabling it gives Start in frame 4.
        r.Enabled = false;
        world.Step(2);
        Assert.DoesNotContain(Recorder.Journal, e => e.StartsWith("r.Start", StringComparison.Ordinal));
        r.Enabled = true;
        world.Step();
        Assert.Contains("r.Start@4", Recorder.Journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameThenTheObjectIsGone()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        Recorder.AddTo(child, "c");
        world.Step();
        Recorder.Journal.Clear();

        // Destroy only marks the object here. Until the next step ends it still counts as alive,
        // is found by searches and remains a child of its parent.
        SceneObject.Destroy(child);
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.True(SceneObject.IsAlive(child));
        Assert.NotNull(parent.GetComponentInChildren<Recorder>());
        world.Step();
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.False(SceneObject.IsAlive(child));
        Assert.False(SceneObject.IsAlive(child.GetComponent<Recorder>()));
        // it still got its last update in the frame it was destroyed, then disable and destroy at the end
        Assert.Equal(new[] { "c.Update@2", "c.LateUpdate@2", "c.OnDisable@2", "c.OnDestroy@2" }, Recorder.Journal);
        Assert.False(SceneObject.IsAlive(null));
    }

    [Fact]
    public void DestroyWithDelayWaitsForEngineTime()
    {
        var o = new SceneObject("o");
        SceneObject.Destroy(o, 0.25f);
        // Two steps of 0.1 reach 0.2, short of the 0.25 asked for; the third reaches 0.3 and the
        // object goes at the end of that frame.
        world.Step(2);
        Assert.True(SceneObject.IsAlive(o));
        world.Step();
        Assert.False(SceneObject.IsAlive(o));
    }

    [Fact]
    public void AnExceptionInAnUpdateIsLoggedAndTheNextFrameRuns()
    {
        Thrower t = new SceneObject("t").AddComponent<Thrower>();
        world.Step();
        world.Step();
        // The second update ran, so a failure in one frame neither disables the behaviour nor
        // stops the world from stepping.
        Assert.Equal(2, t.Updates);
        Assert.True(world.Log.Contains(LogLevel.Exception, "first update fails"));
    }

    [Fact]
    public void InstantiationRemapsReferencesInsideTheCopyAndKeepsOutsideOnes()
    {
        var outside = new SceneObject("outside");
        var mesh = new Mesh();
        SceneObject template = SceneObject.CreateTemplate("root");
        var child = SceneObject.CreateTemplate("child");
        child.Transform.SetParent(template.Transform);
        Linked link = template.AddComponent<Linked>();
        Linked childLink = child.AddComponent<Linked>();
        link.Target = child;
        link.TargetTransform = child.Transform;
        link.Peer = childLink;
        // The list and the array below each mix an object inside the template with one outside it,
        // since remapping has to be decided for each element.
        link.Items = new List<SceneObject> { child, outside };
        link.Array = new[] { template.Transform, outside.Transform };
        link.SharedMesh = mesh;
        link.Text = "kept";
        link.Offset = new Vector3(1, 2, 3);
        link.Hidden = 5;
        link.NotCopied = 9;
        // Root and child now refer to each other, so a copier that follows references without
        // noting what it has already copied would not end.
        childLink.Peer = link;

        SceneObject copy = SceneObject.Instantiate(template);
        Linked c = copy.GetComponent<Linked>()!;
        SceneObject copiedChild = copy.Transform.GetChild(0).SceneObject;
        Assert.Same(copiedChild, c.Target);
        Assert.Same(copiedChild.Transform, c.TargetTransform);
        Assert.Same(copiedChild.GetComponent<Linked>(), c.Peer);
        Assert.Same(c, copiedChild.GetComponent<Linked>()!.Peer);
        // The copy gets a list of its own: the child is replaced by the copied child and the
        // outside object is kept. Sharing the list would let a change to the copy reach the
        // template.
        Assert.Equal(new[] { copiedChild, outside }, c.Items);
        Assert.NotSame(link.Items, c.Items);
        Assert.Equal(new[] { copy.Transform, outside.Transform }, c.Array);
        // A mesh is not part of the object tree, so it is shared and not duplicated.
        Assert.Same(mesh, c.SharedMesh);
        Assert.Equal("kept", c.Text);
        Near(new Vector3(1, 2, 3), c.Offset);
        Assert.Equal(5, c.Hidden);
        Assert.Equal(0, c.NotCopied);
        // Remapping must write to the copy only; the template still points to its own child and
        // can be instantiated again.
        Assert.Same(child, link.Target);
        Assert.True(copy.IsInScene);
        Assert.True(template.IsTemplate && child.IsTemplate);
        Assert.Contains(copy, world.RootObjects);
        Assert.DoesNotContain(template, world.RootObjects);

        // Instantiating a component copies the object it sits on and returns the matching
        // component of the copy. Only the child is copied here, so the root lies outside and Peer
        // still refers to the template's link.
        Linked viaComponent = SceneObject.Instantiate(childLink);
        Assert.NotSame(childLink, viaComponent);
        Assert.Same(link, viaComponent.Peer);
    }

    [Fact]
    public void InstantiateUnderAParentKeepsTheTemplatesLocalPose()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        SceneObject template = SceneObject.CreateTemplate("t");
        template.Transform.LocalPosition = new Vector3(1, 0, 0);
        // With only a parent given, the template's position counts as local: 10 + 1 = 11.
        SceneObject copy = SceneObject.Instantiate(template, parent.Transform);
        Near(new Vector3(11, 0, 0), copy.Transform.Position);
        // A position passed in is a world position even when a parent is given, so the parent's
        // offset of 10 is not added.
        SceneObject placed = SceneObject.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Euler(0, 90, 0), parent.Transform);
        Near(new Vector3(0, 5, 0), placed.Transform.Position);
        Assert.Equal(1, placed.Transform.GetSiblingIndex());
    }

    [Fact]
    public void ParentingKeepsTheWorldPoseUnlessToldOtherwise()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 0, 10);
        parent.Transform.Rotation = Quaternion.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(1, 0, 0);
        // The default keeps the world pose, so the local values are recomputed to cancel the
        // parent's move, turn and scale.
        a.Transform.SetParent(parent.Transform);
        Near(new Vector3(1, 0, 0), a.Transform.Position);
        Near(new Vector3(1, 1, 1), a.Transform.LossyScale);
        Assert.True(Quaternion.Identity == a.Transform.Rotation);

        var b = new SceneObject("b");
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        b.Transform.SetParent(parent.Transform, false);
        Near(new Vector3(1, 0, 0), b.Transform.LocalPosition);
        // the parent turns +x to -z and doubles it
        Near(new Vector3(0, 0, 8), b.Transform.Position);
        // (1, 0, 0) is doubled to (2, 0, 0), turned by 90 degrees about y to (0, 0, -2), and moved
        // by 10 to (0, 0, 8). Scale comes before rotation, and rotation before translation.
        Near(new Vector3(0, 0, 8), parent.Transform.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(new Vector3(0, 0, 8)));
        // b is already a child of parent, so this would close a loop in the tree; it is refused
        // with an exception.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void SiblingOrderAndDetachingChildren()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var kids = new[] { new SceneObject("a"), new SceneObject("b"), new SceneObject("c") };
        foreach (SceneObject k in kids) k.Transform.SetParent(parent.Transform, false);
        string Order() => string.Concat(parent.Transform.Select(t => t.SceneObject.Name));
        Assert.Equal("abc", Order());
        kids[2].Transform.SetAsFirstSibling();
        Assert.Equal("cab", Order());
        // The index is the place the child has afterwards: moving c from the front of "cab" to 1
        // gives "acb".
        kids[2].Transform.SetSiblingIndex(1);
        Assert.Equal("acb", Order());
        kids[0].Transform.SetAsLastSibling();
        Assert.Equal("cba", Order());
        Assert.Same(kids[1].Transform, parent.Transform.Find("b"));

        // Detached children become roots and keep their world position: the local origin under a
        // parent at x = 5 ends up at 5.
        parent.Transform.DetachChildren();
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Null(kids[0].Transform.Parent);
        Near(new Vector3(5, 0, 0), kids[0].Transform.Position);
        Assert.Contains(kids[0], world.RootObjects);
    }

    [Fact]
    public void SearchesRespectActivityUnlessAskedToIncludeInactive()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        leaf.AddComponent<Recorder>();
        // The leaf stays active itself, but an inactive ancestor is enough to hide it from the
        // searches.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.NotNull(root.GetComponentInChildren<Recorder>(includeInactive: true));
        // The search includes the object it starts from, so the three are root, mid and leaf.
        Assert.Equal(3, root.GetComponentsInChildren<Transform>(includeInactive: true).Length);
        Assert.Null(SceneObject.Find("leaf"));
        mid.SetActive(true);
        Assert.Same(leaf, SceneObject.Find("leaf"));
        Assert.Same(leaf, SceneObject.Find("root/mid/leaf"));
        Assert.Same(root.Transform, leaf.GetComponentInParent<Transform>()!.Root);
    }

    [Fact]
    public void DeactivatingStopsUpdatesAndCallsDisable()
    {
        var o = new SceneObject("o");
        Recorder.AddTo(o, "o");
        world.Step();
        o.SetActive(false);
        world.Step();
        o.SetActive(true);
        world.Step();
        // Frame 2 leaves no entry because the object was off during that step. Switching it back
        // on enables it again but repeats neither Awake nor Start, which a component gets once.
        Assert.Equal(new[] { "o.Awake@0", "o.OnEnable@0", "o.Start@1", "o.Update@1", "o.LateUpdate@1", "o.OnDisable@1", "o.OnEnable@2", "o.Update@3", "o.LateUpdate@3" }, Recorder.Journal);
    }

    [Fact]
    public void LayersByName()
    {
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(-1, Layers.NameToLayer("CorvaneSDK"));
        int layer = Layers.Register("CorvaneSDK");
        // Registering a known name returns its existing number, so repeated set-up does not use up
        // further layers.
        Assert.Equal(layer, Layers.Register("CorvaneSDK"));
        Assert.Equal("CorvaneSDK", Layers.LayerToName(layer));
        // Default is layer 0 and gives the 1. The unknown name adds no bit; its index of -1 must
        // not be used as a shift.
        Assert.Equal((1 << layer) | 1, LayerMask.GetMask("CorvaneSDK", "Default", "missing"));
    }

    [Fact]
    public void ReloadingTheSceneDestroysEverythingAtTheEndOfTheFrameAndBuildsItAgain()
    {
        int builds = 0;
        world.SceneLoader = w =>
        {
            builds++;
            Recorder.AddTo(new SceneObject("built"), "b" + builds);
        };
        // Builds the scene at once, so b1 exists before the first step.
        world.LoadSceneNow();
        world.Step();
        Recorder.Journal.Clear();
        world.ReloadScene();
        world.Step();
        // The reload waits for the end of the frame: b1 still gets its updates and is then
        // destroyed, and only after that does the loader build b2. The new object wakes and starts
        // in the same frame but gets no update until the next.
        Assert.Equal(new[] { "b1.Update@2", "b1.LateUpdate@2", "b1.OnDisable@2", "b1.OnDestroy@2", "b2.Awake@2", "b2.OnEnable@2", "b2.Start@2" }, Recorder.Journal);
        Assert.Single(world.RootObjects);
    }

    [Fact]
    public void FixedStepsFollowTheAccumulatedClockTime()
    {
        StepCounter counter = new SceneObject("c").AddComponent<StepCounter>();
        world.Clock.FixedDeltaTime = 0.02f;
        world.Step(3);
        // Three frames of 0.1 make 0.3 of engine time, which holds 15 fixed steps of 0.02, five
        // for each frame.
        Assert.Equal(15, counter.Fixed);
        // The time step a behaviour reads depends on the phase: 0.02 during a fixed step and 0.1
        // during Update.
        Assert.Equal(0.02f, counter.FixedDelta);
        Assert.Equal(0.1f, counter.UpdateDelta);
        Assert.Equal((3, 3, 3), (counter.Updates, counter.Late, counter.Gui));
        Assert.Equal(3, world.Clock.FrameCount);
        Assert.Equal(0.3f, world.Clock.Time, 5);
        counter.Enabled = false;
        world.Step();
        // While disabled the counter gets neither fixed steps nor updates, although the world goes
        // on stepping.
        Assert.Equal((15, 3), (counter.Fixed, counter.Updates));
    }

    /// <summary>
    /// The position of c is read after each change to an ancestor, so a world pose kept from the
    /// previous read and not renewed would be caught.
    /// </summary>
    [Fact]
    public void WorldPosesFollowEveryChangeUpTheChain()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var c = new SceneObject("c");
        b.Transform.SetParent(a.Transform, false);
        c.Transform.SetParent(b.Transform, false);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(0, 0, 1), c.Transform.Position);
        a.Transform.Position = new Vector3(5, 0, 0);
        Near(new Vector3(5, 0, 1), c.Transform.Position);
        b.Transform.LocalRotation = Quaternion.Euler(0, 90, 0);
        // The turn of b takes the local +z of c to world +x, so c sits at 5 + 1 = 6; doubling the
        // scale of a below makes that 5 + 2 = 7.
        Near(new Vector3(6, 0, 0), c.Transform.Position);
        a.Transform.LocalScale = new Vector3(2, 2, 2);
        Near(new Vector3(7, 0, 0), c.Transform.Position);
        Near(new Vector3(2, 2, 2), c.Transform.LossyScale);
        // Subtracting two converted points cancels the position and leaves rotation and scale: 2
        // units along world x are halved and turned back to 1 along local z.
        Near(new Vector3(0, 0, 1), c.Transform.InverseTransformPoint(new Vector3(9, 0, 0)) - c.Transform.InverseTransformPoint(new Vector3(7, 0, 0)));
        // Without keeping the world pose, the local position (0, 0, 1) becomes the world position.
        // Putting c back with true then recomputes the local values so that it stays there.
        c.Transform.SetParent(null, false);
        Near(new Vector3(0, 0, 1), c.Transform.Position);
        c.Transform.SetParent(b.Transform, true);
        Near(new Vector3(0, 0, 1), c.Transform.Position);
        // Takes effect at once, with no step needed, and takes the children of b along.
        SceneObject.DestroyImmediate(b);
        Assert.False(SceneObject.IsAlive(c));
    }
}
