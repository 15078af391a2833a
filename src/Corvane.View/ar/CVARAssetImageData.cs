using Corvane.Engine.Rendering;

namespace Corvane.View.AR;

/// <summary>One decoding result carried from the worker thread back to the main thread: the reference picture
/// (<see cref="width"/>, <see cref="height"/>, <see cref="format"/>, <see cref="pixels"/>) and the preview (the
/// thumbnail fields). The default value, all zero with no format and no pixels, means nothing was decoded; a part
/// whose pixels are null, or whose channel count gave no format, makes no texture.</summary>
public readonly record struct CVARAssetImageData(
    int width,
    int height,
    TextureFormat? format,
    byte[]? pixels,
    int thumbnailWidth,
    int thumbnailHeight,
    TextureFormat? thumbnailFormat,
    byte[]? thumbnailPixels);
