namespace FuseArena.Engine;

/// <summary>
/// The 32 object layers. The engine names the few it uses itself; the game names its own at
/// start-up with <see cref="Define"/>, and looking up a name nobody defined is an error.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;

    /// <summary>Every layer except "Ignore Raycast": what ray and sphere tests see unless told otherwise.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    private static readonly Lock Gate = new();
    private static readonly string[] Names = CreateNames();

    public static int AllMask => ~0;

    /// <summary>Names a layer. Naming it again the same way does nothing; any other clash is an error.</summary>
    public static void Define(int layer, string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        lock (Gate)
        {
            if (Names[layer] == name)
            {
                return;
            }
            if (Names[layer].Length > 0)
            {
                throw new InvalidOperationException($"layer {layer} is already named '{Names[layer]}', not '{name}'");
            }
            int other = Find(name);
            if (other >= 0)
            {
                throw new InvalidOperationException($"the layer name '{name}' is already taken by layer {other}");
            }
            Names[layer] = name;
        }
    }

    /// <summary>The layer's name, or "" for a layer nobody named.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>True once some code has named a layer so.</summary>
    public static bool IsDefined(string name) => Find(name) >= 0;

    /// <summary>Index of a named layer; a name nobody defined is an error that names it.</summary>
    public static int NameToLayer(string name)
    {
        int layer = Find(name);
        return layer >= 0 ? layer : throw new KeyNotFoundException($"no layer is named '{name}' (the game names its layers at start-up)");
    }

    /// <summary>A mask of the named layers; a name nobody defined is an error that names it.</summary>
    public static int Mask(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        int mask = 0;
        foreach (string n in names)
        {
            mask |= 1 << NameToLayer(n);
        }
        return mask;
    }

    public static int MaskOf(int layer) => 1 << layer;

    private static int Find(string name)
    {
        for (int i = 0; i < Count; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    private static string[] CreateNames()
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++)
        {
            names[i] = "";
        }
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[UI] = "UI";
        return names;
    }
}
