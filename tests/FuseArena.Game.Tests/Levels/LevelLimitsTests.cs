/*
 * Takes the valid sample from LevelValidatorTests, edits its JSON so that one value stands on a
 * size limit, and expects LevelLoader.Parse to accept it; the same edit one step further must fail
 * with a message naming the field and the limit. The Limits rows hold the edits as actions, and
 * small helpers build the points, boxes and enemies they add. A second test does the same for the
 * byte size of a file on disk through LevelLoader.LoadFile. The last one holds the shipped levels
 * to tightened copies of LevelLimits.Rows.
 */
using System.Text.Json.Nodes;

namespace FuseArena.Game.Tests;

public class LevelLimitsTests
{
    private static JsonArray Point(double x, double y, double z) => new(x, y, z);

    /// <summary>
    /// A square box centred at y = -0.5, so with the default height of 1 it spans -1 to 0 and its
    /// top is level with the sample's floor slabs.
    /// </summary>
    private static JsonObject Box(double x, double z, double side = 1, double height = 1) =>
        new() { ["center"] = Point(x, -0.5, z), ["size"] = Point(side, height, side) };

    /// <summary>
    /// x = 5 is the middle of the sample's second slab, which runs from z = -5 to 5. The rows start
    /// at -4.5 and step by 0.25, so even the 25th enemy, at z = 1.5, stands over floor and only the
    /// count can be at fault.
    /// </summary>
    private static JsonObject Enemy(double z) => new() { ["variant"] = 0, ["position"] = Point(5, 0, z) };

    /// <summary>Sets a field, or fills a list, to the value given: the limit or one step beyond it.</summary>
    private static void Fill(JsonNode list, int count, Func<int, JsonNode> item)
    {
        // Built in full before the list is cleared, because an item may be copied from that same
        // list: the floor row clones its first two slabs and the wave row clones wave 0. A lazy
        // sequence would look for them after Clear had emptied it.
        JsonNode[] items = [.. Enumerable.Range(0, count).Select(item)];
        JsonArray a = list.AsArray();
        a.Clear();
        foreach (JsonNode n in items)
        {
            a.Add(n);
        }
    }

    // Each row: what is set, how (given the value), the limit itself, one step beyond it, and the message beyond it.
    public static TheoryData<string, Action<JsonObject, double>, double, double, string> Limits => new()
    {
        { "floor boxes", (j, n) => Fill(j["arena"]!["floors"]!, (int)n, i => i < 2 ? j["arena"]!["floors"]![i]!.DeepClone() : Box(20 + 2 * i, 20)), 24, 25,
            "arena.floors: 25 is more than the limit of 24 floor boxes" },
        { "wall boxes", (j, n) => Fill(j["arena"]!["walls"]!, (int)n, i => Box(-20, 2 * i)), 32, 33, "arena.walls: 33 is more than the limit of 32 wall boxes" },
        { "floor side", (j, v) => j["arena"]!["floors"]![1]!["size"]![2] = v, 100, 100.5, "arena.floors[1].size[2]: 100.5 is more than the limit of 100 world units across" },
        { "floor height", (j, v) => j["arena"]!["floors"]![0]!["size"]![1] = v, 20, 20.5, "arena.floors[0].size[1]: 20.5 is more than the limit of 20 world units high" },
        { "wall height", (j, v) => j["arena"]!["walls"]![0]!["size"]![1] = v, 4, 4.5, "arena.walls[0].size[1]: 4.5 is more than the limit of 4 world units high" },
        { "wall side", (j, v) => j["arena"]!["walls"]![0]!["size"]![0] = v, 100, 101, "arena.walls[0].size[0]: 101 is more than the limit of 100 world units across" },
        { "floor far out", (j, v) => j["arena"]!["floors"]!.AsArray().Add(Box(-v, 0)), 250, 250.5, "arena.floors[2].center[0]: -250.5 lies beyond the limit of -250 to 250 world units" },
        // Two slabs of the side given, one on the other: a side of 20 lays 400 square units over floor.
        { "floor over floor", (j, side) => { j["arena"]!["floors"]!.AsArray().Add(Box(40, 40, side)); j["arena"]!["floors"]!.AsArray().Add(Box(40, 40, side)); }, 20, 20.5,
            "arena.floors: 420.25 is more than the limit of 400 square world units of floor laid over other floor" },
        { "arena box", (j, v) => j["boundsLevel"]!["extents"]![2] = v, 250, 251, "boundsLevel.extents[2]: 251 lies beyond the limit of -250 to 250 world units" },
        { "waves", (j, n) => Fill(j["wavesNew"]!, (int)n, i => j["wavesNew"]![0]!.DeepClone()), 20, 21, "wavesNew: 21 is more than the limit of 20 waves" },
        { "enemies of a wave", (j, n) => Fill(j["wavesNew"]![1]!["enemies"]!, (int)n, i => Enemy(-4.5 + 0.25 * i)), 24, 25,
            "wavesNew[1].enemies: 25 is more than the limit of 24 enemies at once (a wave with the level's other enemies)" },
        // Wave 1 holds two: the other enemies count with it, as they stand in the arena at the same time.
        { "enemies beside the waves", (j, n) => j["enemies"] = new JsonArray([.. Enumerable.Range(0, (int)n).Select(i => (JsonNode)Enemy(-4.5 + 0.25 * i))]), 22, 23,
            "wavesNew[1].enemies: 25 is more than the limit of 24 enemies at once (a wave with the level's other enemies)" },
        { "floor-spawn points", (j, n) => Fill(j["bonusPoints"]!, (int)n, i => Point(-6 + 0.05 * i, 0, 1)), 64, 65, "bonusPoints: 65 is more than the limit of 64 points" },
        { "zone point far out", (j, v) =>
            {
                // The box is widened and a slab laid from x = 249 to 250, so a zone point at 250
                // is inside the box and over floor. At 250.5 the point is also off both, yet the
                // message expected is the one about the limit.
                j["boundsLevel"]!["extents"]![0] = 250;
                j["arena"]!["floors"]!.AsArray().Add(Box(249.5, 0));
                j["x5Zones"]![0] = Point(v, 0, 0);
            }, 250, 250.5, "x5Zones[0][0]: 250.5 lies beyond the limit of -250 to 250 world units" },
        { "wait between pickups", (j, v) => j["MaxTime"] = v, 600_000, 600_001, "MaxTime: 600001 is more than the limit of 600000 ms" },
        { "wait between zones", (j, v) => j["xZoneTimeToSpawn"] = v, 600_000, 600_001, "xZoneTimeToSpawn: 600001 is more than the limit of 600000 ms" },
        { "zone life", (j, v) => j["xZoneTimeLife"] = v, 600, 600.5, "xZoneTimeLife: 600.5 is more than the limit of 600 s" },
        { "par time", (j, v) => j["parSeconds"] = v, 600, 600.5, "parSeconds: 600.5 is more than the limit of 600 s" },
        { "zone height", (j, v) => j["xZoneHeightSpawn"] = -v, 20, 20.5, "xZoneHeightSpawn: -20.5 lies beyond the limit of -20 to 20 world units" },
        { "zones at once", (j, v) => j["xZonesMaxInLevel"] = v, 16, 17, "xZonesMaxInLevel: 17 is more than the limit of 16 zones" },
        { "zone multiplier", (j, v) => j["xZoneMaxMult"] = v, 11, 12, "xZoneMaxMult: 12 is more than the limit of 11 (a bomb splits into at most ten)" },
        { "pickup list", (j, n) => Fill(j["bombs"]!, (int)n, _ => "Cold"), 32, 33, "bombs: 33 is more than the limit of 32 pickups" },
        { "name", (j, n) => j["name"] = new string('n', (int)n), 24, 25, "name: 25 is more than the limit of 24 characters" },
    };

    /// <summary>
    /// The limit itself is allowed: the first half passes if Parse does not throw, the second only
    /// if it does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Limits))]
    public void A_level_at_a_limit_loads_and_one_step_beyond_fails_naming_the_field_and_the_limit(
        string what, Action<JsonObject, double> set, double limit, double beyond, string expected)
    {
        // Serves only to label the row in the test's name.
        _ = what;
        // Each half parses the sample anew, since the edits change the tree in place. The "floor
        // far out" row appends a slab: on a shared tree the second one would be floors[3], and the
        // message expected names floors[2].
        JsonObject atLimit = JsonNode.Parse(LevelValidatorTests.Valid)!.AsObject();
        set(atLimit, limit);
        LevelLoader.Parse("big.json", atLimit.ToJsonString());

        JsonObject over = JsonNode.Parse(LevelValidatorTests.Valid)!.AsObject();
        set(over, beyond);
        LevelDataException e = Assert.Throws<LevelDataException>(() => LevelLoader.Parse("big.json", over.ToJsonString()));
        // The whole line is compared, so a row also fails when some other rule is broken first.
        Assert.Equal("level big.json: " + expected, e.Message);
    }

    [Fact]
    public void A_file_past_the_size_limit_is_refused_without_being_read_whole()
    {
        // A new directory for each run, so that nothing left by an earlier run can be read.
        DirectoryInfo dir = Directory.CreateTempSubdirectory("fusearena-levels-");
        try
        {
            // Padded with spaces to exactly the limit it still loads; one byte more and it is refused.
            string path = Path.Combine(dir.FullName, "01.json");
            string valid = LevelValidatorTests.Valid;
            // The padding is worked out in characters but the limit is in bytes. They agree
            // because the sample is plain ASCII, written as UTF-8 without a byte order mark; the
            // length check below would show it if that changed.
            File.WriteAllText(path, valid + new string(' ', LevelLimits.MaxFileBytes - valid.Length));
            Assert.Equal(LevelLimits.MaxFileBytes, new FileInfo(path).Length);
            LevelLoader.LoadFile(path);

            // Trailing spaces are legal in JSON, so the content stays valid and only the size can
            // cause the refusal.
            File.AppendAllText(path, " ");
            LevelDataException e = Assert.Throws<LevelDataException>(() => LevelLoader.LoadFile(path));
            Assert.Equal($"level 01.json: (file): is more than the limit of {LevelLimits.MaxFileBytes} bytes", e.Message);

            // A device that never ends is refused the same way, not read for ever.
            if (File.Exists("/dev/zero"))
            {
                // An endless source has no end to wait for, so the loader has to stop reading once
                // it is past the limit. Where the device does not exist the step is skipped.
                Assert.Equal($"level zero: (file): is more than the limit of {LevelLimits.MaxFileBytes} bytes",
                    Assert.Throws<LevelDataException>(() => LevelLoader.LoadFile("/dev/zero")).Message);
            }
        }
        finally
        {
            // Runs after a failed assertion too, so the directory does not stay behind.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Every_shipped_level_keeps_well_inside_every_limit_but_the_crowd_its_own()
    {
        IReadOnlyList<LevelData> levels = LevelLoader.LoadAll(LevelLoader.DefaultDirectory);
        foreach (LevelData level in levels)
        {
            // Each row is copied with a lowered Max and asked for its first breach, null meaning
            // none. The product is rounded up: a limit of 11 becomes 9 (from 8.25), one of 24
            // becomes 18.
            foreach (LevelLimit row in LevelLimits.Rows)
            {
                // The last level builds to the crowd the enemies limit was measured at (the draw bench's crowd run): it may stand at that limit.
                bool crowd = ReferenceEquals(level, levels[^1]) && row.Unit.StartsWith("enemies at once", StringComparison.Ordinal);
                // Three quarters of every other limit, so a designer's bigger level still has room.
                Assert.Null((row with { Max = crowd ? row.Max : Math.Ceiling(row.Max * 0.75) }).FirstBreach(level));
            }
        }
        // Equality, not a ceiling: the last level has to reach the limit exactly, counting its
        // largest wave together with the enemies that stand beside the waves. Changing either the
        // level or the limit alone breaks this.
        Assert.Equal(LevelLimits.MaxEnemiesAtOnce, levels[^1].WavesNew.Max(w => w.Enemies.Count) + levels[^1].Enemies.Count);
    }
}
