/*
 * Checks that setting a layer down a hierarchy leaves inactive descendants alone unless the last
 * argument is true.
 */
using Corvane.Engine.SceneGraph;
using Corvane.View.Scene;

namespace Corvane.View.Tests.Scene;

public class GeometryUtilsLayerTests
{
    [Fact]
    public void LayerReachesInactiveGrandchildrenOnlyWhenAsked()
    {
        new World().MakeCurrent();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);
        child.SetActive(false);
        grandchild.SetActive(false);

        // New objects are on layer 0, so the zeros show untouched descendants. The second call
        // uses 9 so that its effect on the root shows too.
        CVGeometryUtils.setLayerRecursively(root, 8, false);
        Assert.Equal((8, 0, 0), (root.Layer, child.Layer, grandchild.Layer));

        CVGeometryUtils.setLayerRecursively(root, 9, true);
        Assert.Equal((9, 9, 9), (root.Layer, child.Layer, grandchild.Layer));
    }
}
