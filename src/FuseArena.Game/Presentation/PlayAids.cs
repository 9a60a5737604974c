using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// What helps a player play the arena beside its own rules: the bomb key, the aim preview, the
/// hit-stop of a knock-down, and the status panel and hints, tied to the player's character.
/// </summary>
public static class PlayAids
{
    public static void Add(Scene scene, GameWindows windows, CharacherController player, ShootButton shoot, IReadOnlyList<LevelData> levels)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(windows);
        ArgumentNullException.ThrowIfNull(levels);
        // The throw button is pressed by its own key and by the pointer, never by the menu keys.
        windows.ThrowButton.Focusable = false;
        windows.ThrowButton.Owner.AddComponent<BombKey>().button = shoot;
        ThrowPreview.Create(scene, player);
        scene.CreateObject("HitStop").AddComponent<HitStop>();
        FloorSurface.Use(scene);
        windows.Status.player = player;
        string[] names = new string[levels.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = levels[i].Name;
        }
        windows.Status.levelNames = names;
    }
}
