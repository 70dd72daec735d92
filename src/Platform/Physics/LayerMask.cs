namespace Marbleton.Platform;

/// <summary>
/// A set of layers as a bit mask. Layer names are project-wide: the built-in ones are registered
/// here, and a game may register more at start-up with <see cref="Register"/>.
/// </summary>
public struct LayerMask
{
    public const int Default = 0;
    public const int Interactable = 8;
    /// <summary>What a camera carries before it (the player's hands): drawn by that camera alone, over the world.</summary>
    public const int FirstPerson = 9;

    static readonly string?[] names = new string?[32];
    static readonly object gate = new();

    static LayerMask()
    {
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[4] = "Water";
        names[5] = "UI";
        names[Interactable] = "Interactable";
        names[FirstPerson] = "FirstPerson";
    }

    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>Gives a free layer index a name; renaming a registered layer is refused.</summary>
    public static void Register(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate)
        {
            var existing = Array.IndexOf(names, name);
            if (existing >= 0 && existing != layer) throw new InvalidOperationException($"layer name \"{name}\" is already layer {existing}");
            if (names[layer] is { } old && old != name) throw new InvalidOperationException($"layer {layer} is already \"{old}\"");
            names[layer] = name;
        }
    }

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (gate) return Array.IndexOf(names, name);
    }

    public static string LayerToName(int layer)
    {
        if (layer is < 0 or > 31) return "";
        lock (gate) return names[layer] ?? "";
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var n in layerNames)
        {
            var l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public readonly bool Contains(int layer) => layer is >= 0 and <= 31 && (value & (1 << layer)) != 0;
}
