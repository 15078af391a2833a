using Corvane.Engine.Rendering;

namespace Corvane.Engine.AR.Android;

/// <summary>The pictures the Android-shaped session looks for. Any thread may add to it while the session reads it;
/// a picture added is looked for from the next frame on, like those that were there from the start.</summary>
public sealed class ReferenceImageDatabase
{
    private readonly object gate = new();
    private readonly List<ReferenceImage> images = new();

    public int Count
    {
        get { lock (gate) return images.Count; }
    }

    public ReferenceImage this[int index]
    {
        get { lock (gate) return images[index]; }
    }

    /// <summary>Adds a picture and returns its index.</summary>
    /// <exception cref="ArgumentException">No name, no picture, or a width that is not a positive number; nothing is added.</exception>
    public int AddImage(string name, Texture2D picture, float widthInMetres)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(picture);
        if (!(widthInMetres > 0f) || !float.IsFinite(widthInMetres))
        {
            throw new ArgumentOutOfRangeException(nameof(widthInMetres), widthInMetres, "a reference picture's width must be a positive number of metres");
        }
        lock (gate)
        {
            images.Add(new ReferenceImage(images.Count, name, picture, widthInMetres));
            return images.Count - 1;
        }
    }

    /// <summary>The index of the first picture named <paramref name="name"/>, or -1.</summary>
    public int IndexOf(string name)
    {
        lock (gate) return images.FindIndex(i => string.Equals(i.Name, name, StringComparison.Ordinal));
    }
}
