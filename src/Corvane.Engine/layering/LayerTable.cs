namespace Corvane.Engine.Layering;

/// <summary>The 32 named layer slots of one world. Slots 0, 1, 2, 4 and 5 are the built-in ones; names
/// registered later take the first free slot from 8 up.</summary>
public sealed class LayerTable
{
    public const int Count = 32;
    public const int FirstUserLayer = 8;
    public const int IgnoreRaycastLayer = 2;
    private readonly string?[] names = new string?[Count];

    public LayerTable()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>The slot of <paramref name="name"/>, or -1 when no slot has it.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
        {
            if (names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of slot <paramref name="layer"/>, or "" when it has none.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] ?? "" : "";

    /// <summary>Gives <paramref name="name"/> a slot (its existing one if it has one) and returns it.</summary>
    public int Register(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int existing = NameToLayer(name);
        if (existing >= 0) return existing;
        for (int i = FirstUserLayer; i < Count; i++)
        {
            if (names[i] == null)
            {
                names[i] = name;
                return i;
            }
        }
        throw new InvalidOperationException("All 32 layer slots are taken; cannot register \"" + name + "\".");
    }

    /// <summary>Names slot <paramref name="layer"/> explicitly.</summary>
    public void Set(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), "A layer is 0 to 31.");
        names[layer] = name;
    }
}
