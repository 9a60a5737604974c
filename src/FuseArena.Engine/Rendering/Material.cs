namespace FuseArena.Engine;

/// <summary>Named colour properties ("_Color" is the main one) shared by every renderer that uses it.</summary>
public sealed class Material
{
    public const string MainColor = "_Color";

    private readonly Dictionary<string, Rgba> _colors = new(StringComparer.Ordinal);

    public Material(string name, Rgba color)
    {
        Name = name;
        _colors[MainColor] = color;
    }

    public string Name { get; set; }

    public Rgba Color
    {
        get => GetColor(MainColor);
        set => SetColor(MainColor, value);
    }

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Rgba Emission { get; set; } = new(0, 0, 0, 0);

    /// <summary>Drawn without lighting (effects, markers).</summary>
    public bool Unlit { get; set; }

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public Rgba GetColor(string name) => _colors.TryGetValue(name, out Rgba c) ? c : Rgba.White;

    public void SetColor(string name, Rgba color) => _colors[name] = color;

    public Material Clone()
    {
        var m = new Material(Name + " (instance)", Color) { Emission = Emission, Unlit = Unlit };
        foreach (KeyValuePair<string, Rgba> kv in _colors)
        {
            m._colors[kv.Key] = kv.Value;
        }
        return m;
    }
}
