using Corvane.Engine.Audio;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Video;

namespace Corvane.View.AR;

/// <summary>The video player of an AR asset: a flat object whose renderer's material shows the video, hidden until the
/// asset's picture is tracked. <see cref="Init"/> adds the engine's video player (looping, frames into "_MainTex" of
/// the renderer on this object) and the audio source its sound goes to, and starts preparing the video in the
/// background. Before <see cref="Init"/>, and while the video is not prepared, the player neither plays nor counts as
/// prepared.</summary>
public sealed class CVVideoPlayer : Behaviour
{
    /// <summary>Added to this object by <see cref="Init"/>; null before.</summary>
    public VideoPlayer? VideoPlayer;
    /// <summary>Added by <see cref="Init"/>; where the video's sound comes out.</summary>
    public AudioSource? AudioSource;

    /// <summary>The video's address, once <see cref="Init"/> ran; null before.</summary>
    public string? Url => HasPlayer ? VideoPlayer!.Url : null;

    /// <summary>True once the video can be played.</summary>
    public bool IsPrepared => HasPlayer && VideoPlayer!.IsPrepared;

    public bool IsPlaying => HasPlayer && VideoPlayer!.IsPlaying;

    /// <summary>Width and height of the video's frames; zero until prepared.</summary>
    public int FrameWidth => HasPlayer ? VideoPlayer!.Width : 0;

    public int FrameHeight => HasPlayer ? VideoPlayer!.Height : 0;

    private bool HasPlayer => VideoPlayer is not null && !VideoPlayer.IsDestroyed;

    /// <summary>Sets the player up for <paramref name="url"/> and starts preparing it; a second call changes nothing.</summary>
    public void Init(string? url)
    {
        if (VideoPlayer is not null) return;
        var player = SceneObject.AddComponent<VideoPlayer>();
        VideoPlayer = player;
        player.Url = url ?? "";
        player.IsLooping = true;
        player.TargetRenderer = GetComponent<Renderer>();
        player.TargetMaterialProperty = Material.MainTextureProperty;
        AudioSource = SceneObject.AddComponent<AudioSource>();
        player.Prepare();
    }

    /// <summary>Plays when the video is prepared; while it is still being prepared, plays it once it is (a picture
    /// tracked before its video is ready would otherwise show the player without ever playing it, since it is shown,
    /// and asked to play, only once). A video that cannot be prepared never plays.</summary>
    public void Play()
    {
        if (IsPrepared || (HasPlayer && VideoPlayer!.IsPreparing)) VideoPlayer!.Play();
    }

    /// <summary>Back to the first frame and stopped, when playing or waiting to play once prepared (stopping the
    /// engine's player goes back to frame 0 and drops a pending play); otherwise does nothing.</summary>
    public void Rewind()
    {
        if (IsPlaying || (HasPlayer && VideoPlayer!.IsPreparing)) VideoPlayer!.Stop();
    }
}
