/*
 * Checks which level texts LevelLoader accepts and what it says about those it refuses. A broken
 * case parses the sample, Valid, into a JSON tree, spoils it in one way and compares the whole
 * error line. Further tests feed in text that is no level at all, read the sample's values back,
 * and load whole folders, the shipped one and a temporary one. LevelLimitsTests edits the same
 * sample, so moving its slabs, points or waves affects both classes.
 */
using System.Text.Json.Nodes;

namespace FuseArena.Game.Tests;

public class LevelValidatorTests
{
    // Two floor slabs with a gap between x = -2 and x = 2.
    internal const string Valid = """
        {
          "name": "Test",
          "arena": {
            "floors": [
              { "center": [-5, -0.5, 0], "size": [6, 1, 10] },
              { "center": [5, -0.5, 0], "size": [6, 1, 10], "color": "#7FB069" }
            ],
            "walls": [{ "center": [0, 0.5, 5.25], "size": [16, 1, 0.5] }]
          },
          "boundsLevel": { "center": [0, 3, 0], "extents": [9, 6, 6] },
          "playerStart": [-5, 0, -2],
          "MinTime": 1000,
          "MaxTime": 2000,
          "bombs": ["Clay"],
          "bonusPoints": [[-5, 0, 3], [5, 0, 3]],
          "x5Zones": [[5, 0, 0]],
          "xZoneTimeLife": 5,
          "xZoneHeightSpawn": 1,
          "xZonesMaxInLevel": 1,
          "xZoneTimeToSpawn": 10000,
          "xZoneMaxMult": 4,
          "xZoneMinMult": 2,
          "wavesNew": [
            { "enemies": [{ "variant": 0, "position": [5, 0, 2] }] },
            { "enemies": [{ "variant": 1, "position": [5, 0, -2] }, { "variant": 2, "position": [4, 0, 0] }] }
          ]
        }
        """;

    /// <summary>
    /// Each row spoils the sample in one way and gives the error without its file prefix; indexes
    /// in a path count from 0. Rows about places rely on the sample's geometry: the slabs cover x
    /// from -8 to -2 and from 2 to 8, so 0 and 1.5 hang over the gap though they are inside the
    /// box. The box reaches from y = -3 to 9 and from z = -6 to 6, so y = -4 and z = 30 are outside
    /// it.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>?, string> BrokenFiles => new()
    {
        { "missing field", j => j.Remove("MinTime"), "MinTime: is missing" },
        { "text for a number", j => j["MinTime"] = "soon", "MinTime: must be a whole number" },
        { "fraction for a whole number", j => j["MaxTime"] = 1.5, "MaxTime: must be a whole number" },
        { "point of two numbers", j => j["bonusPoints"]![1] = new JsonArray(1, 2), "bonusPoints[1]: must be a point [x, y, z]" },
        { "text inside a point", j => j["playerStart"]![2] = "x", "playerStart[2]: must be a number" },
        { "object for a list", j => j["wavesNew"] = new JsonObject(), "wavesNew: must be a list [ ... ]" },
        { "misspelt field", j => j["MinTme"] = 5, "MinTme: is not a field of a level (misspelt?)" },
        { "misspelt nested field", j => j["wavesNew"]![0]!["enemies"]![0]!["varient"] = 1, "wavesNew[0].enemies[0].varient: is not a field of a level (misspelt?)" },
        { "bad colour", j => j["arena"]!["floors"]![0]!["color"] = "green", "arena.floors[0].color: must be a colour such as \"#7FB069\"" },
        { "no waves", j => j["wavesNew"] = new JsonArray(), "wavesNew: a level needs at least one wave" },
        { "a wave without enemies", j => j["wavesNew"]![1]!["enemies"] = new JsonArray(), "wavesNew[1].enemies: a wave needs at least one enemy" },
        { "no pickups for the points", j => j["bombs"] = new JsonArray(), "bombs: a level with bonusPoints needs at least one pickup to place" },
        { "unknown pickup", j => j["bombs"]![0] = "Rocket", "bombs[0]: \"Rocket\" is not a pickup (one of Simple, Clay, Mines, Cold, Bounces, Surprise, ExtraLife)" },
        { "MinTime above MaxTime", j => j["MinTime"] = 3000, "MinTime: must not be greater than MaxTime (3000 > 2000)" },
        { "negative MinTime", j => { j["MinTime"] = -5; }, "MinTime: must not be negative" },
        { "point outside the box", j => j["bonusPoints"]![0] = new JsonArray(-5, 0, 30), "bonusPoints[0]: (-5, 0, 30) lies outside boundsLevel; whatever stands there is out at once" },
        { "enemy over the gap", j => j["wavesNew"]![1]!["enemies"]![1]!["position"] = new JsonArray(0, 0, 0), "wavesNew[1].enemies[1].position: (0, 0, 0) is not over any floor box; it would hang over a gap" },
        { "zone point over the gap", j => j["x5Zones"]![0] = new JsonArray(1.5, 0, 0), "x5Zones[0]: (1.5, 0, 0) is not over any floor box; it would hang over a gap" },
        { "comeback point over the gap", j => j["comebackPoint"] = new JsonArray(0, 0, 1), "comebackPoint: (0, 0, 1) is not over any floor box; it would hang over a gap" },
        { "player outside", j => j["playerStart"] = new JsonArray(-5, -4, 0), "playerStart: (-5, -4, 0) lies outside boundsLevel; whatever stands there is out at once" },
        { "enemy look out of range", j => j["wavesNew"]![0]!["enemies"]![0]!["variant"] = 9, "wavesNew[0].enemies[0].variant: must be 0 to 5" },
        { "no floor", j => j["arena"]!["floors"] = new JsonArray(), "arena.floors: an arena needs at least one floor box" },
        { "flat wall", j => j["arena"]!["walls"]![0]!["size"] = new JsonArray(16, 0, 1), "arena.walls[0].size: every side must be greater than 0" },
        { "flat bounds", j => j["boundsLevel"]!["extents"] = new JsonArray(9, 0, 6), "boundsLevel.extents: every extent must be greater than 0" },
        { "zone multipliers the wrong way round", j => j["xZoneMinMult"] = 4, "xZoneMinMult: must be less than xZoneMaxMult, which is excluded (4 >= 4)" },
        { "list for an object", j => j["boundsLevel"] = new JsonArray(), "boundsLevel: must be an object { ... }" },
        { "text for a flag", j => j["drawBounds"] = "yes", "drawBounds: must be true or false" },
        { "no par time", j => j["parSeconds"] = 0, "parSeconds: must be more than 0 seconds" },
        { "text for the par time", j => j["parSeconds"] = "fast", "parSeconds: must be a number" },
        // Text from the file is echoed with its control characters escaped, and a long one cut.
        { "escape in a field name", j => j["\u001b[2J" + new string('x', 100)] = 1, "\\u001B[2J" + new string('x', 36) + "… (104 characters): is not a field of a level (misspelt?)" },
        { "escape in a pickup", j => j["bombs"]![0] = "Cl\u001b]0;x\u0007ay", $"bombs[0]: \"Cl\\u001B]0;x\\u0007ay\" is not a pickup (one of {string.Join(", ", PickupKinds.Names)})" },
        { "control character in the name", j => j["name"] = "Ring\nof fire", "name: must not hold control characters" },
    };

    /// <summary>
    /// Only the first fault counts, since one line is expected. A new row should therefore break a
    /// single rule, or it may be answered with the message of another.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_level_fails_with_one_line_naming_the_file_the_field_and_the_rule(string what, Action<JsonObject>? breakIt, string expected)
    {
        _ = what;
        // Parsed anew for every row, because the action changes the tree in place.
        JsonObject json = JsonNode.Parse(Valid)!.AsObject();
        // A null action would leave the sample valid, and the row would then fail for want of an
        // exception.
        breakIt?.Invoke(json);
        LevelDataException e = Assert.Throws<LevelDataException>(() => LevelLoader.Parse("03.json", json.ToJsonString()));
        Assert.Equal("level 03.json: " + expected, e.Message);
    }

    [Theory]
    [InlineData("{ \"name\": ", "level 03.json: line 1, column 11: is not valid JSON")]
    [InlineData("{\n  \"MinTime\": 10,,\n}", "level 03.json: line 2, column 17: is not valid JSON")]
    [InlineData("[1, 2]", "level 03.json: (top): must be an object { ... }")]
    [InlineData("{ \"MinTime\": 1, \"MinTime\": 2 }", "level 03.json: MinTime: appears twice")]
    [InlineData("", "level 03.json: line 1, column 1: is not valid JSON")]
    public void Text_that_is_not_a_level_object_fails_with_one_line(string text, string expected)
    {
        LevelDataException e = Assert.Throws<LevelDataException>(() => LevelLoader.Parse("03.json", text));
        Assert.Equal(expected, e.Message);
    }

    [Fact]
    public void The_valid_sample_loads_with_every_value_and_an_empty_pickup_list_is_fine_without_points()
    {
        LevelData level = LevelLoader.Parse("t.json", Valid);
        Assert.Equal(2, level.WavesNew.Count);
        Assert.Equal(new Vec3(4, 0, 0), level.WavesNew[1].Enemies[1].Position);
        Assert.Equal(2, level.XZoneMinMult);
        // The extents are half sizes, measured from the centre: 9 across means x from -9 to 9.
        // Read as full sizes they would shut out the sample's own points at x = 5.
        Assert.Equal(new Engine.Aabb(new Vec3(0, 3, 0), new Vec3(9, 6, 6)), level.BoundsLevel);
        // A slab without a colour loads as null, so whoever draws it can tell "not given" from a
        // chosen colour.
        Assert.Null(level.Arena.Floors[0].Color);
        Assert.NotNull(level.Arena.Floors[1].Color);
        // Without a comeback point an extra life brings a character back at the player's start; without a par, the default one holds.
        Assert.Equal(level.PlayerStart, level.Comeback);
        Assert.Equal(LevelData.DefaultParSeconds, level.ParSeconds);

        JsonObject json = JsonNode.Parse(Valid)!.AsObject();
        json["bombs"] = new JsonArray();
        // Points and pickups are emptied together; with points left, an empty pickup list is
        // refused, as a row above shows.
        json["bonusPoints"] = new JsonArray();
        // Over the second slab and away from the player's start, so the fallback could not give
        // the same answer.
        json["comebackPoint"] = new JsonArray(5, 0, -3);
        json["parSeconds"] = 84.5;
        LevelData other = LevelLoader.Parse("t.json", json.ToJsonString());
        Assert.Empty(other.Bombs);
        Assert.Equal(new Vec3(5, 0, -3), other.Comeback);
        Assert.Equal(84.5f, other.ParSeconds);
    }

    /// <summary>
    /// Guards the shipped level files themselves, so editing one of them can fail this test without
    /// any change to the code.
    /// </summary>
    [Fact]
    public void Every_shipped_level_loads_in_file_order_and_they_grow_harder()
    {
        IReadOnlyList<LevelData> levels = LevelLoader.LoadAll(LevelLoader.DefaultDirectory);
        Assert.True(levels.Count >= 12);
        // Ordinal order compares character by character, so "10.json" comes before "2.json";
        // numbers in file names need leading zeros to keep the levels in sequence.
        Assert.Equal(levels.Select(l => l.FileName).Order(StringComparer.Ordinal), levels.Select(l => l.FileName));
        Assert.All(levels, l => Assert.False(string.IsNullOrWhiteSpace(l.Name), l.FileName));
        // Names have to be unique, as other tests look a level up by its name.
        Assert.Equal(levels.Count, levels.Select(l => l.Name).Distinct(StringComparer.Ordinal).Count());

        LevelData first = levels[0];
        // Keeps the opening level small: one to three waves of one or two enemies.
        Assert.InRange(first.WavesNew.Count, 1, 3);
        Assert.All(first.WavesNew, w => Assert.InRange(w.Enemies.Count, 1, 2));
        // How hard each level plays is measured by the bot (the levels bench); its size shows here.
        int[] enemies = [.. levels.Select(l => l.WavesNew.Sum(w => w.Enemies.Count) + l.Enemies.Count)];
        // The largest single wave, leaving out the enemies beside the waves, which the totals
        // above do include.
        int[] crowd = [.. levels.Select(l => l.WavesNew.Max(w => w.Enemies.Count))];
        // Each later level is compared with the first, not with the one before it: totals of 4, 9
        // and 7 would pass.
        Assert.All(enemies.Skip(1), n => Assert.True(n > enemies[0]));
        Assert.True(crowd[^1] > crowd[0], "the last level's largest wave is no larger than the first's");
        // At least one shipped arena has to be made of several slabs.
        Assert.Contains(levels, l => l.Arena.Floors.Count > 1);
        // Each ships with its par time, the bot's median time to win it.
        Assert.All(levels, l => Assert.NotEqual(LevelData.DefaultParSeconds, l.ParSeconds));
    }

    [Fact]
    public void A_folder_without_level_files_or_with_one_broken_file_fails_naming_it()
    {
        DirectoryInfo dir = Directory.CreateTempSubdirectory("fusearena-levels-");
        try
        {
            // An empty folder is an error, not an empty list of levels.
            LevelDataException none = Assert.Throws<LevelDataException>(() => LevelLoader.LoadAll(dir.FullName));
            Assert.Equal($"levels: {dir.FullName} holds no level file (*.json)", none.Message);

            File.WriteAllText(Path.Combine(dir.FullName, "01.json"), Valid);
            // Puts MaxTime below the sample's MinTime of 1000. The edit works on the text, so if
            // the sample's spacing changes it no longer matches, the file stays valid and the next
            // check fails.
            File.WriteAllText(Path.Combine(dir.FullName, "02.json"), Valid.Replace("\"MaxTime\": 2000", "\"MaxTime\": 20", StringComparison.Ordinal));
            // One broken file fails the whole load, and the message names that file although
            // 01.json before it is sound.
            LevelDataException broken = Assert.Throws<LevelDataException>(() => LevelLoader.LoadAll(dir.FullName));
            Assert.Equal("level 02.json: MinTime: must not be greater than MaxTime (1000 > 20)", broken.Message);

            // A folder that does not exist must give the loader's own exception too. Assert.Throws
            // wants exactly that type, so a plain I/O exception would not pass.
            Assert.Throws<LevelDataException>(() => LevelLoader.LoadAll(Path.Combine(dir.FullName, "missing")));
        }
        finally
        {
            // In the finally block, so the temporary folder goes even when a check fails.
            dir.Delete(recursive: true);
        }
    }
}
