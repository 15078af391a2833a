/*
 * Stores drawing settings as named values, with one dictionary each for colours, floats, textures,
 * texture offsets and texture scales. The named setters write an entry and raise Version, while
 * the getters return a fixed fallback for a missing name, so reading never throws for an unknown
 * property. Color, MainTexture and its offset and scale are shortcuts into the same dictionaries
 * under the standard names. ShaderName, RenderQueue and DrawOnTop are plain properties, and
 * changing them leaves Version as it is.
 */
using Corvane.Engine.Maths;

namespace Corvane.Engine.Rendering;

/// <summary>How a renderer draws: a shader name and named properties. Known properties: "_Color" (tint),
/// "_MainTex" (texture, with offset and scale), "_EmissionColor", "_Mode" (0 opaque, 3 transparent, blended).
/// <see cref="DrawOnTop"/> draws without depth test, for overlays.</summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string ModeProperty = "_Mode";
    public const float OpaqueMode = 0f;
    /// <summary>
    /// IsTransparent tests against this less 0.5, so a "_Mode" of 2.5 or more counts as transparent
    /// and 2 does not.
    /// </summary>
    public const float TransparentMode = 3f;

    /// <summary>
    /// Names HasProperty reports even without a stored entry, as with "_MainTex" on a new material.
    /// </summary>
    private static readonly HashSet<string> StandardProperties = new(StringComparer.Ordinal) { ColorProperty, MainTextureProperty, EmissionColorProperty, ModeProperty };
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> scales = new(StringComparer.Ordinal);

    public Material(string shaderName)
    {
        ShaderName = shaderName;
        // Written straight to the dictionaries, so a new material starts at Version 0.
        colors[ColorProperty] = Color.White;
        colors[EmissionColorProperty] = Color.Black;
        floats[ModeProperty] = OpaqueMode;
    }

    /// <summary>A copy with all properties of <paramref name="source"/>.</summary>
    public Material(Material source)
    {
        // Version is not taken over: the copy counts from 0, so equal versions on two materials do
        // not mean equal contents.
        ShaderName = source.ShaderName;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        DrawOnTop = source.DrawOnTop;
        // Entries go into the copy's own dictionaries, so later setter calls on either material
        // leave the other alone. Textures are assigned, not cloned.
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.offsets) offsets[kv.Key] = kv.Value;
        foreach (var kv in source.scales) scales[kv.Key] = kv.Value;
    }

    public string Name { get; set; } = "";
    public string ShaderName { get; set; }

    /// <summary>Drawing order; 3000 and above are drawn after opaque objects, back to front.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Drawn without depth test, after everything else.</summary>
    public bool DrawOnTop { get; set; }

    /// <summary>Goes up on every property change.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureProperty);
        set => SetTextureOffset(MainTextureProperty, value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale(MainTextureProperty);
        set => SetTextureScale(MainTextureProperty, value);
    }

    /// <summary>True when "_Mode" is transparent.</summary>
    public bool IsTransparent => GetFloat(ModeProperty) >= TransparentMode - 0.5f;

    /// <summary>
    /// Offsets and scales are not consulted, so setting only those does not make a name known; a
    /// texture set to null does, because its key remains.
    /// </summary>
    public bool HasProperty(string name) =>
        StandardProperties.Contains(name) || colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    /// <summary>
    /// Version rises even when the value equals the old one.
    /// </summary>
    public void SetColor(string name, Color value) { colors[name] = value; Version++; }
    public Color GetColor(string name) => colors.TryGetValue(name, out Color c) ? c : Color.Clear;
    public void SetFloat(string name, float value) { floats[name] = value; Version++; }
    public float GetFloat(string name) => floats.TryGetValue(name, out float f) ? f : 0f;
    /// <summary>
    /// Kept as a float under the same name, so whole numbers beyond 16,777,216 may come back
    /// rounded.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);
    /// <summary>
    /// The cast drops the fraction: 2.9 gives 2, and a missing name gives 0.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);
    public void SetTexture(string name, Texture2D? value) { textures[name] = value; Version++; }
    /// <summary>
    /// Null means either no entry or an entry set to null; HasProperty tells them apart.
    /// </summary>
    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out Texture2D? t) ? t : null;
    public void SetTextureOffset(string name, Vector2 value) { offsets[name] = value; Version++; }
    public Vector2 GetTextureOffset(string name) => offsets.TryGetValue(name, out Vector2 v) ? v : Vector2.Zero;
    public void SetTextureScale(string name, Vector2 value) { scales[name] = value; Version++; }
    /// <summary>
    /// Falls back to one, not zero, so a texture without a stored scale keeps its size.
    /// </summary>
    public Vector2 GetTextureScale(string name) => scales.TryGetValue(name, out Vector2 v) ? v : Vector2.One;
}
