/*
 * Wraps one JSON object so that level data is read field by field with uniform errors. Open is the
 * way in: it refuses a non-object or a repeated name, then hands out a reader that knows its file
 * and path. The named getters note the field in a shared set, look it up and convert it, and
 * RejectUnknown compares that set with what the object holds, so it belongs after the last read.
 * Nested objects get a reader, and a set, of their own, so each needs its own RejectUnknown call.
 */
using System.Globalization;
using System.Text.Json;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Reads the fields of one JSON object of a level file, failing with the file, the field's path
/// and what was expected; a field nobody asked for is reported too, since it is usually a typo.
/// </summary>
internal sealed class JsonFieldReader
{
    /// <summary>
    /// A view into the parsed JsonDocument, not a copy: unless it was cloned, that document must
    /// stay undisposed while this reader is used.
    /// </summary>
    private readonly JsonElement _element;
    /// <summary>
    /// Names requested so far, present in the file or not. Matching is by exact case, so asking for
    /// "MinTime" does not cover "mintime".
    /// </summary>
    private readonly HashSet<string> _asked = new(StringComparer.Ordinal);

    private JsonFieldReader(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        _element = element;
    }

    public string File { get; }

    public string Path { get; }

    public static JsonFieldReader Open(string file, string path, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            // The top object has an empty path, which would leave the message without a field,
            // hence "(top)".
            throw LevelDataException.For(file, path.Length == 0 ? "(top)" : path, "must be an object { ... }");
        }
        // TryGetProperty would quietly return the last of two equal names, so repeats are refused
        // before any field is read.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in element.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                throw LevelDataException.For(file, Join(path, EchoText.Safe(p.Name)), "appears twice");
            }
        }
        return new JsonFieldReader(file, path, element);
    }

    public string FieldPath(string name) => Join(Path, name);

    public LevelDataException Fail(string name, string rule) => LevelDataException.For(File, FieldPath(name), rule);

    /// <summary>
    /// Only looks: the name is not marked as asked for, so a field tested here and never read still
    /// fails RejectUnknown.
    /// </summary>
    public bool Has(string name) => _element.TryGetProperty(name, out _);

    /// <summary>
    /// Checks presence only; a JSON null counts as present and is left for the caller's conversion
    /// to refuse.
    /// </summary>
    public JsonElement Required(string name)
    {
        _asked.Add(name);
        if (!_element.TryGetProperty(name, out JsonElement v))
        {
            throw Fail(name, "is missing");
        }
        return v;
    }

    public int Int(string name) => ToInt(Required(name), FieldPath(name));

    public float Float(string name) => ToFloat(Required(name), FieldPath(name));

    /// <summary>A number that may be left out; absent reads as the fallback.</summary>
    public float Float(string name, float fallback)
    {
        _asked.Add(name);
        // The fallback covers absence alone: a field that is present but null or of the wrong kind
        // throws.
        return _element.TryGetProperty(name, out JsonElement v) ? ToFloat(v, FieldPath(name)) : fallback;
    }

    public bool Bool(string name, bool fallback)
    {
        _asked.Add(name);
        if (!_element.TryGetProperty(name, out JsonElement v))
        {
            return fallback;
        }
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(name, "must be true or false"),
        };
    }

    public string String(string name, string fallback)
    {
        _asked.Add(name);
        if (!_element.TryGetProperty(name, out JsonElement v))
        {
            return fallback;
        }
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fail(name, "must be a text in quotes");
    }

    public Vec3 Vec3(string name) => ToVec3(Required(name), FieldPath(name));

    /// <summary>A point that may be left out; absent reads as null.</summary>
    public Vec3? OptionalVec3(string name)
    {
        _asked.Add(name);
        return _element.TryGetProperty(name, out JsonElement v) ? ToVec3(v, FieldPath(name)) : null;
    }

    public Rgba? Color(string name)
    {
        _asked.Add(name);
        if (!_element.TryGetProperty(name, out JsonElement v))
        {
            return null;
        }
        if (v.ValueKind == JsonValueKind.String)
        {
            // Text that FromHex cannot parse drops out of the empty catches to the throw below, so
            // it gets the same message as a value that is not a string.
            try
            {
                return Rgba.FromHex(v.GetString()!);
            }
            catch (FormatException)
            {
            }
            catch (OverflowException)
            {
            }
        }
        throw Fail(name, "must be a colour such as \"#7FB069\"");
    }

    /// <summary>The elements of a list; an optional list that is absent reads as empty.</summary>
    public JsonElement[] List(string name, bool required)
    {
        _asked.Add(name);
        if (!_element.TryGetProperty(name, out JsonElement v))
        {
            return required ? throw Fail(name, "is missing") : [];
        }
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Fail(name, "must be a list [ ... ]");
        }
        // Elements come back unconverted; a caller passes each to ToInt, ToFloat, ToVec3 or Open,
        // with a path made by Index.
        return [.. v.EnumerateArray()];
    }

    public JsonFieldReader Object(string name) => Open(File, FieldPath(name), Required(name));

    /// <summary>Fails on the first field of this object that no one read.</summary>
    public void RejectUnknown()
    {
        foreach (JsonProperty p in _element.EnumerateObject())
        {
            if (!_asked.Contains(p.Name))
            {
                throw Fail(EchoText.Safe(p.Name), "is not a field of a level (misspelt?)");
            }
        }
    }

    public int ToInt(JsonElement v, string path)
    {
        // The kind is tested first because TryGetInt32 throws on a non-number. It returns false
        // for 2.5 and for 3000000000, which is beyond int.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
        {
            throw LevelDataException.For(File, path, "must be a whole number");
        }
        return i;
    }

    public float ToFloat(JsonElement v, string path)
    {
        // The range is checked as a double, before the cast: 1e39 is a finite double but would
        // turn into infinity as a float.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
        {
            throw LevelDataException.For(File, path, "must be a number");
        }
        return (float)d;
    }

    public Vec3 ToVec3(JsonElement v, string path)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
        {
            throw LevelDataException.For(File, path, "must be a point [x, y, z]");
        }
        return new Vec3(
            ToFloat(v[0], path + "[0]"),
            ToFloat(v[1], path + "[1]"),
            ToFloat(v[2], path + "[2]"));
    }

    /// <summary>
    /// Index("wavesNew", 1) gives "wavesNew[1]", counting from zero as the file's lists do;
    /// LevelLimits builds its paths with it too.
    /// </summary>
    public static string Index(string path, int i) => path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";

    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;
}
