/*
 * Checks when a mesh text label redraws and how it sizes, copies and turns itself. Each test works
 * in a fresh world, sets properties on a label and then either steps the world or calls Refresh,
 * since assigning text alone draws nothing. Results are read from the draw count, the texture and
 * the mesh filter, renderer and collider beside the label.
 */
using Corvane.Engine.Collision;
using Corvane.Engine.Maths;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Text;

namespace Corvane.Engine.Tests.Text;

public class MeshTextLabelTests : IDisposable
{
    private readonly World world = new();

    /// <summary>
    /// The hook is static and would outlive the test that set it, so it is cleared to keep a
    /// replaced rasteriser out of later tests.
    /// </summary>
    public void Dispose() => TextRasterizer.Hook = null;

    [Fact]
    public void TheTextIsDrawnOncePerChangeOfText()
    {
        var label = new SceneObject("label").AddComponent<MeshTextLabel>();
        label.Text = "3";
        Assert.Equal(0, label.DrawCount); // drawn at the end of the frame, not per assignment
        world.Step(3);
        Assert.Equal(1, label.DrawCount);

        label.Text = "3";
        label.Color = Color.Red;   // a tint of the material
        label.Size = 2f;           // a bigger quad
        world.Step();
        Assert.Equal(1, label.DrawCount);
        Assert.Equal(Color.Red, label.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);

        // Two assignments within one frame cost a single draw, so the count goes from 1 to 2, not
        // 3.
        label.Text = "4";
        label.Text = "12";
        world.Step();
        Assert.Equal(2, label.DrawCount);
        Assert.Same(label.Texture, label.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
    }

    [Fact]
    public void QuadAndColliderFollowTheDrawnTextsShape()
    {
        // The two characters of "12" give a texture four times as wide as it is high, whatever
        // height is asked for.
        TextRasterizer.Hook = (text, height, colour) => new Texture2D(height * 2 * text.Length, height);
        var label = new SceneObject("label").AddComponent<MeshTextLabel>();
        label.Text = "12";
        label.Size = 0.5f;
        label.Refresh();
        // Four lines high per line of text: width 0.5 · (4 · 64 / 64).
        Bounds bounds = label.GetComponent<MeshFilter>()!.SharedMesh!.Bounds;
        Assert.Equal(new Vector3(2f, 0.5f, 0f), bounds.Size);
        BoxCollider collider = label.GetComponent<BoxCollider>()!;
        Assert.Equal(2f, collider.Size.X, 5);
        Assert.Equal(0.5f, collider.Size.Y, 5);
        // Half the box is 1 by 0.25, so (0.9, 0.2) lies just inside its corner; a box still one
        // unit wide would be missed.
        Assert.True(Physics.Raycast(new Ray(new Vector3(0.9f, 0.2f, -5f), Vector3.Forward), out RaycastHit hit));
        Assert.Same(collider, hit.Collider);
    }

    [Fact]
    public void CopiesOfATemplateKeepTheirOwnTextAndQuad()
    {
        SceneObject template = SceneObject.CreateTemplate("label template");
        MeshTextLabel original = template.AddComponent<MeshTextLabel>();
        original.Text = "template";
        original.Size = 3f;
        MeshTextLabel first = SceneObject.Instantiate(original);
        MeshTextLabel second = SceneObject.Instantiate(original);
        first.Text = "1";
        second.Text = "22";
        world.Step();
        Assert.Equal(3f, first.Size);
        Assert.Equal("template", original.Text);
        Assert.NotSame(first.GetComponent<MeshFilter>()!.SharedMesh, second.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.True(second.Texture!.Width > first.Texture!.Width);
        // The step draws the copies but not the template, which stays without a texture.
        Assert.Null(original.Texture);
    }

    [Fact]
    public void ALabelFacingTheCameraTurnsWithIt()
    {
        var eye = new SceneObject("camera");
        eye.AddComponent<Camera>();
        eye.Transform.Rotation = Quaternion.Euler(20f, 135f, 0f);
        var label = new SceneObject("label").AddComponent<MeshTextLabel>();
        label.Text = "2";
        world.Step();
        Assert.True(Quaternion.Angle(eye.Transform.Rotation, label.Transform.Rotation) < 0.01f);
        label.FaceCamera = false;
        eye.Transform.Rotation = Quaternion.Identity;
        world.Step();
        // With facing off the label keeps its last rotation while the camera returns to identity,
        // so the two differ.
        Assert.False(Quaternion.Angle(eye.Transform.Rotation, label.Transform.Rotation) < 0.01f);
    }
}
