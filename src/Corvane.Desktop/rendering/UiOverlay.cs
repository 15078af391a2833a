using Corvane.Engine.Maths;
using Corvane.Engine.UI;
using Raylib_cs;
using EngineColor = Corvane.Engine.Maths.Color;
using EngineTexture = Corvane.Engine.Rendering.Texture2D;

namespace Corvane.Desktop.Rendering;

/// <summary>Draws the interface of the last frame over everything else: the engine's draw commands in their
/// order, rectangles as solid fills, textures and text runs as tinted textured quads. Commands are in pixels
/// from the bottom left; raylib's 2D drawing counts from the top left, so each rectangle is turned over here
/// and nowhere else. Textures keep row 0 at the bottom on the GPU, so their source rectangle is read upwards.</summary>
internal sealed class UiOverlay : IDisposable
{
    private readonly GpuResourceCache<EngineTexture, GpuTexture> textures = GpuTexture.NewCache();

    /// <summary>Texture uploads so far (a texture is sent again only when it changes).</summary>
    public int TextureUploads => textures.UploadCount;

    /// <summary>Draws <paramref name="commands"/> (the interface's draw list of this frame) over the frame.</summary>
    public void Draw(IReadOnlyList<UiDrawCommand> commands, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (UiDrawCommand command in commands)
        {
            var target = new Rectangle(command.Rect.X, screenHeight - command.Rect.Y - command.Rect.Height, command.Rect.Width, command.Rect.Height);
            Raylib_cs.Color tint = ToRaylib(command.Color);
            if (command.Kind == UiDrawCommandKind.Rectangle || command.Texture is null)
            {
                Raylib.DrawRectangleRec(target, tint);
                continue;
            }
            if (textures.Get(command.Texture) is not { } gpu) continue;
            int width = command.Texture.Width, height = command.Texture.Height;
            var texture = new Raylib_cs.Texture2D { Id = gpu.Id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Rect uv = command.UvRect;
            // A negative height makes raylib put the top of the source (its larger v) at the top of the target.
            var source = new Rectangle(uv.X * width, uv.Y * height, uv.Width * width, -uv.Height * height);
            Raylib.DrawTexturePro(texture, source, target, System.Numerics.Vector2.Zero, 0f, tint);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        textures.EndFrame();
    }

    /// <summary>Releases the pictures sent so far and leaves them out of <see cref="TextureUploads"/>.</summary>
    public void ForgetUploads() => textures.ForgetAll();

    public void Dispose() => textures.Dispose();

    private static Raylib_cs.Color ToRaylib(EngineColor color)
    {
        Color32 bytes = color;
        return new(bytes.R, bytes.G, bytes.B, bytes.A);
    }
}
