using Corvane.Engine.Logging;
using Corvane.Engine.Native;
using Corvane.Engine.Rendering;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Timing;

namespace Corvane.Engine.Video;

/// <summary>Plays a video (a local file or an http(s) address) into a texture set on a material property of a target
/// renderer ("_MainTex" of the renderer on the same object unless told otherwise). <see cref="Prepare"/> measures the
/// video with ffprobe on a worker thread and reports <see cref="PrepareCompleted"/> (or <see cref="ErrorReceived"/>)
/// on the main thread, whether or not the object is active. <see cref="Play"/> starts ffmpeg, whose frames are shown at
/// the video's frame rate in engine time: a frame that is not decoded yet holds the picture (playback waits rather
/// than skipping), while slow frames skip ahead to keep time. Disabling or destroying the player stops it and ends the
/// decoding program; it stays prepared. No sound is played.</summary>
public sealed class VideoPlayer : Behaviour
{
    [SceneField] private string url = "";
    [SceneField] private bool isLooping;
    [SceneField] private Renderer? targetRenderer;
    [SceneField] private string targetMaterialProperty = Material.MainTextureProperty;

    private VideoAddress? address;
    private VideoInfo? info;
    private CancellationTokenSource? preparing;
    private VideoFrameReader? reader;
    private VideoFrame? pending;
    private bool playWhenPrepared;
    private double playTime;
    private long shownSequence = -1;
    private long startFrame;
    private Material? targetMaterial;

    /// <summary>Raised on the main thread when the video is measured and can be played.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Raised on the main thread when the video cannot be prepared or decoding fails, with the reason.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Raised on the main thread when a video reaches its end (and, looping, starts again).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The video: a file path or an http(s) address. Changing it stops the player and forgets the preparation.</summary>
    public string Url
    {
        get => url;
        set
        {
            string next = value ?? "";
            if (next == url) return;
            Reset();
            url = next;
        }
    }

    /// <summary>Starts again from the first frame at the end.</summary>
    public bool IsLooping
    {
        get => isLooping;
        set => isLooping = value;
    }

    /// <summary>The renderer whose material shows the video; null means the renderer on this object.</summary>
    public Renderer? TargetRenderer
    {
        get => targetRenderer;
        set
        {
            targetRenderer = value;
            targetMaterial = null;
        }
    }

    /// <summary>The material texture property the frames go to.</summary>
    public string TargetMaterialProperty
    {
        get => targetMaterialProperty;
        set
        {
            targetMaterialProperty = string.IsNullOrEmpty(value) ? Material.MainTextureProperty : value;
            targetMaterial = null;
        }
    }

    public bool IsPreparing => preparing != null;
    public bool IsPrepared => info != null;
    public bool IsPlaying { get; private set; }

    /// <summary>Frame size in pixels; zero until prepared.</summary>
    public int Width => info?.Width ?? 0;
    public int Height => info?.Height ?? 0;

    /// <summary>Frames a second; zero until prepared.</summary>
    public double FrameRate => info?.FrameRate ?? 0;

    /// <summary>The frame shown (its place in the video); setting it moves playback there (0 is the start).</summary>
    public long Frame
    {
        get => ShownFrame;
        set
        {
            long target = Math.Max(0, value);
            bool wasPlaying = IsPlaying;
            StopDecoding();
            startFrame = target;
            ShownFrame = target;
            if (wasPlaying) StartDecoding();
        }
    }

    private long ShownFrame { get; set; }

    /// <summary>The texture the frames are drawn into; made when the video is prepared.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>How many frames were drawn into <see cref="Texture"/> since the player was made.</summary>
    public long FramesShown { get; private set; }

    /// <summary>The reason of the last failure, or null.</summary>
    public string? LastError { get; private set; }

    /// <summary>Starts measuring the video in the background; does nothing when prepared or already preparing.</summary>
    public void Prepare()
    {
        if (IsPrepared || IsPreparing) return;
        LastError = null;
        address = VideoAddress.Parse(url, out string? refusal);
        if (address == null)
        {
            Fail(refusal!);
            return;
        }
        var cancel = new CancellationTokenSource();
        preparing = cancel;
        VideoAddress measured = address;
        World world = SceneObject.World;
        _ = Task.Run(() =>
        {
            VideoInfo? result;
            string? error;
            try
            {
                result = VideoProbe.Measure(measured, cancel.Token, out error);
            }
            catch (Exception ex)
            {
                result = null;
                error = "the video could not be measured: " + ex.Message;
            }
            world.Post(() =>
            {
                if (cancel.IsCancellationRequested || preparing != cancel) return;
                preparing = null;
                if (result is not { } measuredInfo)
                {
                    Fail(error ?? "the video could not be measured");
                    return;
                }
                info = measuredInfo;
                Texture = new Texture2D(measuredInfo.Width, measuredInfo.Height) { Name = "video", WrapMode = TextureWrapMode.Clamp };
                Texture.Apply();
                AttachTexture();
                PrepareCompleted?.Invoke(this);
                if (playWhenPrepared)
                {
                    playWhenPrepared = false;
                    Play();
                }
            });
        });
    }

    /// <summary>Plays from the current frame: at once when prepared, otherwise once preparing is done. Does nothing while
    /// the player is disabled or its object inactive.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || IsDestroyed || IsPlaying) return;
        if (!IsPrepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        IsPlaying = true;
        StartDecoding();
    }

    /// <summary>Stops where it is; <see cref="Play"/> goes on from the same frame.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        startFrame = ShownFrame + (shownSequence >= 0 ? 1 : 0);
        StopDecoding();
    }

    /// <summary>Stops and goes back to the first frame.</summary>
    public void Stop()
    {
        playWhenPrepared = false;
        IsPlaying = false;
        StopDecoding();
        startFrame = 0;
        ShownFrame = 0;
    }

    protected internal override void Update()
    {
        if (!IsPlaying || reader == null || info is not { } video) return;
        playTime += Clock.Current.DeltaTime;
        long due = (long)Math.Floor(playTime * video.FrameRate + 1e-6);
        bool decodingEnded = reader.Ended; // read before taking: once set, every frame is already queued
        VideoFrame? show = null;
        while (true)
        {
            VideoFrame? next = pending;
            pending = null;
            if (next == null && reader.TryTake(out VideoFrame taken)) next = taken;
            if (next == null) break;
            if (next.Sequence > due)
            {
                pending = next;
                break;
            }
            if (show != null) reader.Recycle(show.Pixels);
            show = next;
        }
        if (show != null)
        {
            if (show.Index == 0 && show.Sequence > 0) LoopPointReached?.Invoke(this);
            shownSequence = show.Sequence;
            ShownFrame = show.Index;
            Upload(show.Pixels);
            reader.Recycle(show.Pixels);
        }
        else if (pending == null)
        {
            // The next frame is due but not decoded yet: hold the picture (and the clock) rather than run ahead.
            playTime = Math.Min(playTime, (shownSequence + 1) / video.FrameRate);
        }

        if (reader.Error is { } failure)
        {
            Stop();
            Fail(failure);
        }
        else if (decodingEnded && show == null && pending == null)
        {
            IsPlaying = false;
            StopDecoding();
            startFrame = 0;
            LoopPointReached?.Invoke(this);
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Reset();
        PrepareCompleted = null;
        ErrorReceived = null;
        LoopPointReached = null;
    }

    private void StartDecoding()
    {
        if (info is not { } video || address == null) return;
        StopDecoding();
        reader = new VideoFrameReader(address, video, isLooping, startFrame);
        playTime = 0;
        shownSequence = -1;
    }

    private void StopDecoding()
    {
        pending = null;
        reader?.Dispose();
        reader = null;
    }

    private void Reset()
    {
        Stop();
        preparing?.Cancel();
        preparing = null;
        info = null;
        address = null;
    }

    private void Fail(string reason)
    {
        LastError = reason;
        playWhenPrepared = false;
        EngineLog.Warning("The video \"" + url + "\" cannot be played: " + reason);
        ErrorReceived?.Invoke(this, reason);
    }

    private void AttachTexture()
    {
        if (targetMaterial == null)
        {
            Renderer? renderer = targetRenderer ?? GetComponent<Renderer>();
            if (renderer == null) return;
            targetMaterial = renderer.Material;
        }
        if (targetMaterial.GetTexture(targetMaterialProperty) != Texture) targetMaterial.SetTexture(targetMaterialProperty, Texture);
    }

    private void Upload(byte[] rgba)
    {
        Texture2D? texture = Texture;
        if (texture == null) return;
        PictureRows.CopyTopDownRgba(rgba, texture.Width, texture.Height, texture.Pixels);
        texture.Apply();
        FramesShown++;
        AttachTexture();
    }
}
