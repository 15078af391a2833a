using Corvane.Engine.Maths;
using Raylib_cs;
using EngineTexture = Corvane.Engine.Rendering.Texture2D;
using EngineWrap = Corvane.Engine.Rendering.TextureWrapMode;
using EngineFilter = Corvane.Engine.Rendering.FilterMode;

namespace Corvane.Desktop.Rendering;

/// <summary>One scene texture on the GPU. Rows go up as they are (row 0 at the bottom), which is the
/// GPU's own order for texture coordinates, so v = 0 samples the bottom row.</summary>
internal sealed unsafe class GpuTexture : IDisposable
{
    private GpuTexture(uint id) => Id = id;

    public uint Id { get; }

    /// <summary>A cache of GPU copies of scene textures. Wrap and filter modes are set on the GPU copy, so
    /// changing them alone makes a new copy too.</summary>
    public static GpuResourceCache<EngineTexture, GpuTexture> NewCache() => new(
        t => ((long)t.Version << 8) | ((long)t.WrapMode << 4) | (long)t.FilterMode, Upload);

    public static GpuTexture? Upload(EngineTexture texture)
    {
        int width = texture.Width, height = texture.Height;
        var pixels = texture.Pixels;
        if (width <= 0 || height <= 0 || pixels is null || pixels.Length < width * height) return null;
        // A pixel is four bytes in R, G, B, A order, as the GPU takes them: sent as they lie, without a copy.
        GpuTexture result;
        fixed (Color32* data = pixels) result = FromRgba((byte*)data, width, height);
        int wrap = texture.WrapMode == EngineWrap.Clamp ? Rlgl.TEXTURE_WRAP_CLAMP : Rlgl.TEXTURE_WRAP_REPEAT;
        Rlgl.TextureParameters(result.Id, Rlgl.TEXTURE_WRAP_S, wrap);
        Rlgl.TextureParameters(result.Id, Rlgl.TEXTURE_WRAP_T, wrap);
        int filter = texture.FilterMode == EngineFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
        Rlgl.TextureParameters(result.Id, Rlgl.TEXTURE_MIN_FILTER, filter);
        Rlgl.TextureParameters(result.Id, Rlgl.TEXTURE_MAG_FILTER, filter);
        return result;
    }

    /// <summary>A 1x1 white texture: what an untextured material samples.</summary>
    public static GpuTexture White()
    {
        byte* white = stackalloc byte[] { 255, 255, 255, 255 };
        return FromRgba(white, 1, 1);
    }

    public void Dispose() => Rlgl.UnloadTexture(Id);

    private static GpuTexture FromRgba(byte* data, int width, int height)
    {
        uint id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) throw new InvalidOperationException(FormattableString.Invariant($"a {width}x{height} texture could not be made"));
        return new GpuTexture(id);
    }
}
