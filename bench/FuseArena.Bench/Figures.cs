namespace FuseArena.Bench;

/// <summary>The named figures one run of a bench measured, in the order they are printed.</summary>
internal sealed class Figures
{
    private readonly List<(string Name, double Value, string Format)> _items = [];

    public int Count => _items.Count;

    public (string Name, double Value, string Format) this[int index] => _items[index];

    /// <summary>Adds a figure; the format is the one the median is printed in.</summary>
    public void Add(string name, double value, string format = "F1") => _items.Add((name, value, format));

    public double Get(string name) => _items.Find(f => f.Name == name).Value;
}
