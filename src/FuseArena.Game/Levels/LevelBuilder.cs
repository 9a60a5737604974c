/*
 * Creates the scene objects for one level and wires them into a Level component. Build makes the
 * root, then the wave groups, the extra enemies and the points, and finally copies the plain
 * settings across. Enemies and pickups come from the factories passed in, and Points makes both
 * sets of markers. The tree is returned with its root still inactive, so the caller decides when
 * play begins.
 */
using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Turns level data into an inactive Level tree: its wave groups (inactive, enemy containers as
/// direct children; the first wave's copied now, the later waves' copied by the level once in
/// play), the extra enemies' container, and the floor-spawn and zone points.
/// </summary>
public static class LevelBuilder
{
    public static Level Build(Scene scene, LevelData data, int index, Transform? parent, EnemyFactory enemies, PickupFactory pickups, SceneObject? zone = null)
    {
        // The zone is not checked, since null is allowed: Level.SpawnXZone then raises nothing.
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(enemies);
        ArgumentNullException.ThrowIfNull(pickups);

        // The index counts from zero, so index 0 with the name "Yard" becomes "Level 1: Yard", and
        // with an empty name just "Level 1".
        string title = string.Format(CultureInfo.InvariantCulture, "Level {0}", index + 1);
        SceneObject root = scene.CreateObject(data.Name.Length > 0 ? $"{title}: {data.Name}" : title, parent);
        // Switched off before Level is added, because Level.OnStart copies bonusPoints and x5Zones
        // into its free lists and needs them filled by then.
        root.SetActive(false);
        Level level = root.AddComponent<Level>();

        SceneObject waves = scene.CreateObject("Waves", root.Transform);
        // Keeps the order of the data, as Level uses waveId as the index into this array.
        var groups = new Transform[data.WavesNew.Count];
        for (int w = 0; w < groups.Length; w++)
        {
            SceneObject group = scene.CreateObject(string.Format(CultureInfo.InvariantCulture, "Wave{0}", w + 1), waves.Transform);
            group.SetActive(false);
            foreach (EnemyData e in data.WavesNew[w].Enemies)
            {
                // Only the first wave stands ready when the level starts; the others are copied behind it.
                if (w == 0)
                {
                    enemies(scene, e, group.Transform);
                }
                else
                {
                    // Queued in wave order. With waves of 3, 5 and 4 enemies, 3 are copied here
                    // and 9 wait, which takes the level five updates at two per frame.
                    level.CopyLater(enemies, e, group.Transform);
                }
            }
            groups[w] = group.Transform;
        }

        // Unlike the wave groups this container is not switched off, as Level never activates it.
        // Its enemies must be direct children: CheckWin reads ChildCount and holds back the next
        // wave until it is zero.
        SceneObject extra = scene.CreateObject("Enemies", root.Transform);
        foreach (EnemyData e in data.Enemies)
        {
            enemies(scene, e, extra.Transform);
        }

        level.enemies = extra.Transform;
        // One template per entry, so a kind listed twice fills two of the slots Level.Spawn draws
        // from.
        level.bombs = [.. data.Bombs.Select(k => pickups(k))];
        level.MaxTime = data.MaxTime;
        level.MinTime = data.MinTime;
        level.bonusPoints = Points(scene, root.Transform, "BonusPoints", "Point", data.BonusPoints);
        level.boundsLevel = data.BoundsLevel;
        level.comebackPoint = data.Comeback;
        level.drawBounds = data.DrawBounds;
        level.xZonePref = zone;
        level.x5Zones = Points(scene, root.Transform, "ZonePoints", "Zone", data.X5Zones);
        level.xZoneTimeLife = data.XZoneTimeLife;
        level.xZoneHeightSpawn = data.XZoneHeightSpawn;
        level.xZonesMaxInLevel = data.XZonesMaxInLevel;
        level.xZoneTimeToSpawn = data.XZoneTimeToSpawn;
        level.xZoneMaxMult = data.XZoneMaxMult;
        level.xZoneMinMult = data.XZoneMinMult;
        level.wavesNew = groups;
        level.drawPoints = data.DrawPoints;
        return level;
    }

    /// <summary>
    /// Makes one marker object per position, in the same order, under a holder of its own. An empty
    /// list gives an empty array, and Level then finds no free point and places nothing.
    /// </summary>
    private static Transform[] Points(Scene scene, Transform levelRoot, string folder, string name, IReadOnlyList<Vec3> at)
    {
        SceneObject holder = scene.CreateObject(folder, levelRoot);
        var points = new Transform[at.Count];
        for (int i = 0; i < points.Length; i++)
        {
            SceneObject p = scene.CreateObject(name + i.ToString(CultureInfo.InvariantCulture), holder.Transform);
            p.Transform.Position = at[i];
            points[i] = p.Transform;
        }
        return points;
    }
}
