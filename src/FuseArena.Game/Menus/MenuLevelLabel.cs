using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Names, on the menu, the level that Play will start.</summary>
public sealed class MenuLevelLabel : Component
{
    public string format = "Level {0}";

    protected override void OnEnable()
    {
        TextSlot? slot = GetComponent<TextSlot>();
        if (slot is not null)
        {
            slot.text = string.Format(CultureInfo.InvariantCulture, format, GameManager.levelId + 1);
        }
    }
}
