using Corvane.Engine;

namespace Corvane.View.AR;

/// <summary>The video player of an AR asset: a flat object whose material shows the video, hidden until the asset's
/// picture is tracked. Until the video service is in place it records its address and never becomes prepared, so
/// <see cref="Play"/> does nothing and the easing skips it.</summary>
public sealed class CVVideoPlayer : Behaviour
{
    /// <summary>The video's address, once <see cref="Init"/> ran; null before.</summary>
    public string? Url { get; private set; }

    /// <summary>True once the video can be played.</summary>
    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Width and height of the video's frames; zero until prepared.</summary>
    public int FrameWidth { get; private set; }

    public int FrameHeight { get; private set; }

    /// <summary>Sets the player up for <paramref name="url"/> and starts preparing it; a second call changes nothing.</summary>
    public void Init(string? url)
    {
        if (Url is not null) return;
        Url = url ?? "";
    }

    /// <summary>Plays when the video is prepared; otherwise does nothing.</summary>
    public void Play()
    {
        if (IsPrepared) IsPlaying = true;
    }

    /// <summary>Back to the first frame and stopped, when playing; otherwise does nothing.</summary>
    public void Rewind()
    {
        if (IsPlaying) IsPlaying = false;
    }
}
