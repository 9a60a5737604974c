/*
 * Turns level files into LevelData objects that have passed every check. LoadAll lists a directory
 * and hands each file to LoadFile, which reads its text under a size limit and passes it to Parse.
 * Parse builds the JSON document, Read copies its fields into a LevelData through nested
 * JsonFieldReaders, and LevelValidator.Validate then applies the rules that involve more than one
 * field. Shape faults such as a missing or unknown field therefore surface before rule faults. The
 * class keeps no state between calls.
 */
using System.Text.Json;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Reads level files into checked LevelData; any fault is one LevelDataException line.</summary>
public static class LevelLoader
{
    /// <summary>Where the game's level files sit: "levels" next to the game.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>Every *.json of a directory, in file-name order, each read and checked.</summary>
    public static IReadOnlyList<LevelData> LoadAll(string directory)
    {
        ArgumentNullException.ThrowIfNull(directory);
        // Checked first because Directory.GetFiles would throw its own DirectoryNotFoundException
        // here, not the LevelDataException that callers are promised.
        if (!Directory.Exists(directory))
        {
            throw new LevelDataException($"levels: folder {directory} is missing; the game needs its level files");
        }
        string[] files = Directory.GetFiles(directory, "*.json");
        // GetFiles promises no order, so the sort keeps the level sequence the same on every
        // machine. Ordinal compares character by character: level10.json comes before level2.json,
        // so numbers in names need leading zeros.
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0)
        {
            throw new LevelDataException($"levels: {directory} holds no level file (*.json)");
        }
        var levels = new List<LevelData>(files.Length);
        // The first faulty file ends the whole load; no partial list is returned.
        foreach (string f in files)
        {
            levels.Add(LoadFile(f));
        }
        return levels;
    }

    /// <summary>
    /// Reads and checks one file. Messages and the default level name use the bare file name, not
    /// the full path.
    /// </summary>
    public static LevelData LoadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string name = Path.GetFileName(path);
        string text;
        try
        {
            // I/O and access faults are reworded below as a fault of this level. Parse stays
            // outside the try, since it reports its own faults.
            text = ReadBounded(path, name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw LevelDataException.For(name, "(file)", $"cannot be read: {ex.Message}");
        }
        return Parse(name, text);
    }

    /// <summary>
    /// Reads at most the allowed number of bytes and decodes them as UTF-8. A null from the bounded
    /// read is taken to mean that the file is over the limit.
    /// </summary>
    private static string ReadBounded(string path, string name)
    {
        byte[] bytes = BoundedFile.ReadAllBytes(path, LevelLimits.MaxFileBytes) ?? throw TooBig(name);
        // GetString keeps a leading byte order mark as a character, and the JSON parser would
        // reject it, so it is trimmed. Malformed bytes become replacement characters instead of
        // throwing.
        return new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>
    /// Shared by the byte check on files and the length check on text, so both report the limit in
    /// the same words.
    /// </summary>
    private static LevelDataException TooBig(string name) =>
        LevelDataException.For(name, "(file)", $"is more than the limit of {LevelLimits.MaxFileBytes} bytes");

    /// <summary>Reads and checks the text of one level file.</summary>
    public static LevelData Parse(string fileName, string json)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(json);
        // Guards callers that pass text directly. Length counts UTF-16 units, which never
        // outnumber the UTF-8 bytes they came from, so text that LoadFile accepted also passes
        // here.
        if (json.Length > LevelLimits.MaxFileBytes)
        {
            throw TooBig(fileName);
        }
        JsonDocument doc;
        try
        {
            // Comments are allowed in level files; trailing commas are still refused, as is the
            // parser's default.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            long line = (ex.LineNumber ?? 0) + 1;
            long column = (ex.BytePositionInLine ?? 0) + 1;
            throw LevelDataException.For(fileName, $"line {line}, column {column}", "is not valid JSON");
        }
        // The elements are only usable until the document is disposed, so Read must copy values
        // out and never store a JsonElement in LevelData.
        using (doc)
        {
            LevelData data = Read(JsonFieldReader.Open(fileName, "", doc.RootElement));
            LevelValidator.Validate(data);
            return data;
        }
    }

    private static LevelData Read(JsonFieldReader r)
    {
        JsonFieldReader arena = r.Object("arena");
        BoxData[] floors = Boxes(arena, "floors", required: true);
        BoxData[] walls = Boxes(arena, "walls", required: false);
        // RejectUnknown is given no list of names, so it has to go by the fields already read. A
        // new arena field must be read above this call, or it would be refused as unknown; the
        // same holds for the other readers below.
        arena.RejectUnknown();

        JsonFieldReader bounds = r.Object("boundsLevel");
        var boundsLevel = new Aabb(bounds.Vec3("center"), bounds.Vec3("extents"));
        bounds.RejectUnknown();

        // Initializers run from top to bottom, so with several bad fields the topmost one here is
        // reported. Fields given a fallback may be left out: without a name, cave.json is called
        // "cave".
        var data = new LevelData
        {
            FileName = r.File,
            Name = r.String("name", Path.GetFileNameWithoutExtension(r.File)),
            Arena = new ArenaData(floors, walls),
            BoundsLevel = boundsLevel,
            PlayerStart = r.Vec3("playerStart"),
            ComebackPoint = r.OptionalVec3("comebackPoint"),
            MinTime = r.Int("MinTime"),
            MaxTime = r.Int("MaxTime"),
            Bombs = Strings(r, "bombs"),
            BonusPoints = Points(r, "bonusPoints"),
            X5Zones = Points(r, "x5Zones"),
            XZoneTimeLife = r.Float("xZoneTimeLife"),
            XZoneHeightSpawn = r.Float("xZoneHeightSpawn"),
            XZonesMaxInLevel = r.Int("xZonesMaxInLevel"),
            XZoneTimeToSpawn = r.Int("xZoneTimeToSpawn"),
            XZoneMaxMult = r.Int("xZoneMaxMult"),
            XZoneMinMult = r.Int("xZoneMinMult"),
            WavesNew = Waves(r),
            Enemies = Enemies(r, r.List("enemies", required: false), r.FieldPath("enemies")),
            ParSeconds = r.Float("parSeconds", LevelData.DefaultParSeconds),
            DrawBounds = r.Bool("drawBounds", false),
            DrawPoints = r.Bool("drawPoints", false),
        };
        r.RejectUnknown();
        return data;
    }

    /// <summary>
    /// Reads a list of boxes, giving each element its own reader whose path carries the index, so
    /// that a fault points at the exact box.
    /// </summary>
    private static BoxData[] Boxes(JsonFieldReader r, string name, bool required)
    {
        JsonElement[] items = r.List(name, required);
        var boxes = new BoxData[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            JsonFieldReader b = JsonFieldReader.Open(r.File, JsonFieldReader.Index(r.FieldPath(name), i), items[i]);
            boxes[i] = new BoxData(b.Vec3("center"), b.Vec3("size"), b.Color("color"));
            b.RejectUnknown();
        }
        return boxes;
    }

    private static string[] Strings(JsonFieldReader r, string name)
    {
        JsonElement[] items = r.List(name, required: true);
        var result = new string[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            // Only the JSON type is checked here, which also rules out null; whether the name is a
            // known pickup is left to LevelValidator.
            if (items[i].ValueKind != JsonValueKind.String)
            {
                throw LevelDataException.For(r.File, JsonFieldReader.Index(r.FieldPath(name), i), "must be a pickup name in quotes");
            }
            result[i] = items[i].GetString()!;
        }
        return result;
    }

    private static Vec3[] Points(JsonFieldReader r, string name)
    {
        JsonElement[] items = r.List(name, required: true);
        var result = new Vec3[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            // A point is a bare vector value, not an object with fields, so it needs neither a
            // reader of its own nor RejectUnknown.
            result[i] = r.ToVec3(items[i], JsonFieldReader.Index(r.FieldPath(name), i));
        }
        return result;
    }

    private static WaveData[] Waves(JsonFieldReader r)
    {
        JsonElement[] items = r.List("wavesNew", required: true);
        var waves = new WaveData[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            JsonFieldReader w = JsonFieldReader.Open(r.File, JsonFieldReader.Index(r.FieldPath("wavesNew"), i), items[i]);
            // The path comes from the wave's own reader, so an enemy fault names both the wave and
            // the enemy.
            waves[i] = new WaveData(Enemies(w, w.List("enemies", required: true), w.FieldPath("enemies")));
            w.RejectUnknown();
        }
        return waves;
    }

    /// <summary>
    /// Serves both the waves and the level's own enemies list. The caller passes the items and
    /// their path because only it knows whether the list is required; r supplies just the file
    /// name.
    /// </summary>
    private static EnemyData[] Enemies(JsonFieldReader r, JsonElement[] items, string path)
    {
        var enemies = new EnemyData[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            JsonFieldReader e = JsonFieldReader.Open(r.File, JsonFieldReader.Index(path, i), items[i]);
            enemies[i] = new EnemyData(e.Int("variant"), e.Vec3("position"));
            e.RejectUnknown();
        }
        return enemies;
    }
}
