namespace Corvane.Engine.Video;

/// <summary>One decoded frame: RGBA bytes, top row first; <see cref="Sequence"/> counts every frame since playing began
/// (across loops), <see cref="Index"/> the frame's place in the video.</summary>
internal sealed record VideoFrame(long Sequence, long Index, byte[] Pixels);
