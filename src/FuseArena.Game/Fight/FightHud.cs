using System.Globalization;
using FuseArena.Engine;

namespace FightDemo;

/// <summary>Shows how many of the ring are down right now and how many falls the fighter has dealt.</summary>
public sealed class FightHud : Component
{
    public EnemyCollectiveController? collective;

    public Label? label;

    [RuntimeState]
    private int _shownDown = -1;

    [RuntimeState]
    private int _shownFalls = -1;

    protected override void OnUpdate()
    {
        if (collective is null || label is null)
        {
            return;
        }
        int down = 0;
        int falls = 0;
        foreach (Enemy e in collective.enemies)
        {
            if (e.controller?.hitController is { } h)
            {
                down += h.dead ? 1 : 0;
                falls += h.health;
            }
        }
        // The text changes only when a count does, so quiet frames build no strings.
        if (down != _shownDown || falls != _shownFalls)
        {
            _shownDown = down;
            _shownFalls = falls;
            label.Text = string.Create(CultureInfo.InvariantCulture, $"Down {down} / {collective.enemies.Length}    Knockdowns {falls}");
        }
    }
}
