namespace Engine;

/// <summary>Named layers an entity can be put on (0 to 31).</summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;

    private static readonly string[] names = new string[32];

    static Layers()
    {
        names[0] = "Default";
        names[1] = "Effects";
        names[2] = "NoRaycast";
        names[5] = "UI";
    }

    /// <summary>Number of the layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>Name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] ?? "" : "";

    /// <summary>Gives a free layer number a name.</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name;
    }
}
