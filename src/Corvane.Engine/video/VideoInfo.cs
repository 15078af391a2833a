namespace Corvane.Engine.Video;

/// <summary>What a video's first picture stream measures: frame size in pixels and frames a second.</summary>
internal readonly record struct VideoInfo(int Width, int Height, double FrameRate);
