using Corvane.Engine.Maths;
using Corvane.View.Model;

namespace Corvane.View.AR;

/// <summary>What both tracking controllers do with an asset's video when its picture is tracked.</summary>
internal static class TrackedVideo
{
    /// <summary>Puts the asset's video at the picture's pose; once the video is prepared, aims its scale at the
    /// picture's width (mirrored, the frame's proportions kept: (-W, 1, -W h / w)), leaving the target as it was for
    /// a frame without height; shows and starts it if it was hidden.</summary>
    public static void Show(CVARAsset asset, Vector3 position, Quaternion rotation)
    {
        CVVideoPlayer video = asset.VideoPlayer!;
        video.Transform.SetPositionAndRotation(position, rotation);
        if (video.VideoPlayer is { IsDestroyed: false, IsPrepared: true, Texture: { } texture } && texture.Width > 0)
        {
            float ratio = (float)texture.Height / texture.Width;
            float w = asset.TargetImageWidth;
            if (ratio > 0f) asset.VideoPlayerTargetScale = new Vector3(-w, 1f, -ratio * w);
        }
        if (!video.SceneObject.ActiveSelf)
        {
            video.SceneObject.SetActive(true);
            video.Play();
        }
    }
}
