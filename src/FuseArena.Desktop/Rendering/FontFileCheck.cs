using System.Buffers.Binary;
using FuseArena.Engine;

namespace FuseArena.Desktop;

/// <summary>
/// Tells whether a TrueType file is whole before raylib's rasteriser reads it, which trusts the
/// file's offsets and would read past a truncated or damaged one: the table directory must lie
/// within the file, the tables the rasteriser needs must be there, and every checksum must hold.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>A font larger than this is not one of ours, in bytes.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    private const int OffsetTableBytes = 12;
    private const int TableRecordBytes = 16;
    private const int MaxTables = 256;

    /// <summary>The sum a whole font file comes to once its head table's adjustment is counted, as the format fixes it.</summary>
    private const uint FileChecksumMagic = 0xB1B0AFBA;

    /// <summary>Where the head table keeps the whole file's checksum adjustment, from the table's start.</summary>
    private const int HeadAdjustmentOffset = 8;

    private static readonly string[] NeededTables = ["cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp"];

    /// <summary>Why the file at <paramref name="path"/> cannot be used as a font, or null when it can.</summary>
    public static string? FindProblem(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[]? data;
        try
        {
            if (!File.Exists(path))
            {
                return $"{path} is missing";
            }
            data = BoundedFile.ReadAllBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path} cannot be read: {e.Message}";
        }
        if (data is null)
        {
            return $"{path} is larger than a font can be ({MaxBytes / (1024 * 1024)} MiB)";
        }
        string? fault = FindFault(data);
        return fault is null ? null : $"{path} is damaged: {fault}";
    }

    /// <summary>What is wrong with a font file's bytes, or null when it is whole.</summary>
    public static string? FindFault(ReadOnlySpan<byte> data)
    {
        if (data.Length < OffsetTableBytes)
        {
            return "it is too short to be a font";
        }
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000 or 0x74727565))
        {
            return "it is not a TrueType font";
        }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || tables > MaxTables || OffsetTableBytes + (tables * TableRecordBytes) > data.Length)
        {
            return "its table directory is cut short";
        }
        var found = new HashSet<string>(StringComparer.Ordinal);
        int headAt = -1;
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> record = data.Slice(OffsetTableBytes + (i * TableRecordBytes), TableRecordBytes);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length)
            {
                return $"its '{tag.Trim()}' table runs past the end of the file";
            }
            bool head = tag == "head";
            if (head)
            {
                if (length < HeadAdjustmentOffset + 4)
                {
                    return "its 'head' table is cut short";
                }
                headAt = (int)offset;
            }
            if (Sum(data.Slice((int)offset, (int)length), head ? HeadAdjustmentOffset : -1) != checksum)
            {
                return $"its '{tag.Trim()}' table does not match its checksum";
            }
            found.Add(tag);
        }
        foreach (string needed in NeededTables)
        {
            if (!found.Contains(needed))
            {
                return $"it has no '{needed}' table";
            }
        }
        uint adjustment = BinaryPrimitives.ReadUInt32BigEndian(data[(headAt + HeadAdjustmentOffset)..]);
        return FileChecksumMagic - Sum(data, headAt + HeadAdjustmentOffset) == adjustment ? null : "the file does not match its checksum";
    }

    /// <summary>The format's checksum: big-endian words added up, the last padded with zeros, one word at <paramref name="skipAt"/> counted as zero.</summary>
    private static uint Sum(ReadOnlySpan<byte> bytes, int skipAt)
    {
        uint sum = 0;
        for (int i = 0; i < bytes.Length; i += 4)
        {
            if (i == skipAt)
            {
                continue;
            }
            uint word = 0;
            for (int k = 0; k < 4; k++)
            {
                word = (word << 8) | (i + k < bytes.Length ? bytes[i + k] : 0u);
            }
            sum += word;
        }
        return sum;
    }
}
