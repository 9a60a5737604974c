namespace FuseArena.Engine;

/// <summary>Named colour properties ("_Color" is the main one) shared by every renderer that uses it.</summary>
public sealed class Material
{
    public const string MainColor = "_Color";

    /// <summary>The colour property that glows over the surface on top of its emission (a lit fuse blinks through it).</summary>
    public const string GlowColor = "_ColorFlick";

    // The other named colours; the main one is kept apart, as faders set it every frame and drawing reads it for every shape.
    private readonly Dictionary<string, Rgba> _colors = new(StringComparer.Ordinal);
    private Rgba _color;

    public Material(string name, Rgba color)
    {
        Name = name;
        _color = color;
    }

    public string Name { get; set; }

    public Rgba Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Rgba Emission { get; set; } = new(0, 0, 0, 0);

    /// <summary>Drawn without lighting (effects, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>True once the glow colour property has been given, so the renderer adds <see cref="Glow"/>.</summary>
    public bool HasGlow { get; private set; }

    /// <summary>The glow colour property's value, kept apart so drawing reads it without a look-up.</summary>
    public Rgba Glow { get; private set; } = Rgba.White;

    public bool HasColor(string name) => name == MainColor || _colors.ContainsKey(name);

    public Rgba GetColor(string name) => name == MainColor ? _color : _colors.TryGetValue(name, out Rgba c) ? c : Rgba.White;

    public void SetColor(string name, Rgba color)
    {
        if (name == MainColor)
        {
            _color = color;
            return;
        }
        _colors[name] = color;
        if (name == GlowColor)
        {
            HasGlow = true;
            Glow = color;
        }
    }

    public Material Clone()
    {
        var m = new Material(Name + " (instance)", Color) { Emission = Emission, Unlit = Unlit };
        foreach (KeyValuePair<string, Rgba> kv in _colors)
        {
            m.SetColor(kv.Key, kv.Value);
        }
        return m;
    }
}
