using System.IO.Compression;
using System.Security.Cryptography;

namespace FuseArena.Game;

/// <summary>What a kept run was.</summary>
public enum ReplayKind
{
    Level = 0,
    Fight = 1,
    Daily = 2,
    Party = 3,
}

/// <summary>How a kept run ended: won, lost, left mid-level (Retry, Main menu, quit), or, for a fight or a versus match, simply over.</summary>
public enum ReplayResult
{
    Left = 0,
    Won = 1,
    Lost = 2,
    Ended = 3,
}

/// <summary>What a mark on the timeline stands for.</summary>
public enum ReplayMarkKind
{
    Blast = 0,
    KnockDown = 1,
    Fall = 2,
}

/// <summary>Something worth finding again, at a frame of the replay.</summary>
public readonly record struct ReplayMark(int Frame, ReplayMarkKind Kind);

/// <summary>The game's fingerprint (<see cref="SimChecksum"/>) at the end of a frame of the replay.</summary>
public readonly record struct ReplayCheck(int Frame, uint Hash);

/// <summary>
/// One kept run: which game and level it was, where the scene it was played in started, every
/// frame from there, the marks of its timeline and the game's fingerprint once a second. Its
/// bytes begin with a magic word, their own length and the format version, and end with a
/// SHA-256 of everything before, so a changed byte or a cut file is told apart from a replay.
/// </summary>
public sealed record Replay
{
    /// <summary>The first bytes of every replay file.</summary>
    public static ReadOnlySpan<byte> Magic => "FAREPLAY"u8;

    /// <summary>
    /// The layout this game writes. It reads every earlier one too (the first had no build hash,
    /// no party and four settings in fields of their own; the first two knew only pad 0, and a
    /// game of format 2 would misread pads 1 to 3); a file of a later one is refused with a
    /// line saying so. A change of layout bumps it and keeps a way to read the one before.
    /// </summary>
    public const int FormatVersion = 3;

    /// <summary>The oldest layout this game still reads.</summary>
    public const int OldestFormat = 1;

    /// <summary>Magic, length, and the SHA-256 at the end.</summary>
    public const int FrameBytes = 8 + 4;

    public const int TrailerBytes = 32;

    /// <summary>The most frames a replay may hold: over four hours at 240 frames a second, far past any real run, and small enough to lay out a timeline for.</summary>
    public const int MaxFrames = 4_000_000;

    /// <summary>The most frame bytes a replay may unpack to: ten hours of a busy run, far past any real one.</summary>
    public const int MaxFrameBytes = 64 << 20;

    /// <summary>Brotli's quality and window for the frames: they are small, and this squeezes the bytes the frame coding leaves regular.</summary>
    private const int PackQuality = 11;
    private const int PackWindow = 22;

    /// <summary>The release version of the game that recorded it ("0.0.0-dev" for a development build).</summary>
    public required string GameVersion { get; init; }

    /// <summary>The hash of the code and packages the game's simulation is built from (<see cref="GameBuild.SimHash"/>); empty in the first format.</summary>
    public string SimHash { get; init; } = "";

    /// <summary>The layout the file was written in; a replay made now is in this game's.</summary>
    public int Format { get; init; } = FormatVersion;

    public ReplayKind Kind { get; init; }

    public int Seed { get; init; }

    /// <summary>The level played (0 for the first), or -1 in a fight.</summary>
    public int Level { get; init; } = -1;

    public string LevelName { get; init; } = "";

    public string LevelFile { get; init; } = "";

    /// <summary>SHA-256 of the level file's bytes, in hex; empty when there is none.</summary>
    public string LevelHash { get; init; } = "";

    /// <summary>The day of a daily challenge (yyyy-MM-dd, UTC) and its twist; empty otherwise.</summary>
    public string Day { get; init; } = "";

    public int Twist { get; init; }

    public ReplayResult Result { get; init; }

    public DateTimeOffset RecordedAt { get; init; }

    /// <summary>Real seconds from the level's start to the end of the replay.</summary>
    public double Seconds { get; init; }

    /// <summary>Game seconds from the level's start to its end (the pause, and the overlay's, not counted): what a par or a best time is measured in.</summary>
    public double GameSeconds { get; init; }

    /// <summary>The frame of the scene in which the level started (0 when the scene opened on it); the frames before it lead up to it.</summary>
    public int StartFrame { get; init; }

    public int FrameCount { get; init; }

    public required ReplayStart Start { get; init; }

    public required byte[] Frames { get; init; }

    public IReadOnlyList<ReplayMark> Marks { get; init; } = [];

    public IReadOnlyList<ReplayCheck> Checks { get; init; } = [];

    public byte[] ToBytes()
    {
        var w = new ReplayWriter(Frames.Length + 1024);
        w.Bytes(Magic);
        w.UInt32(0);
        w.VarUInt(FormatVersion);
        w.String(GameVersion);
        w.String(SimHash);
        w.VarInt((int)Kind);
        w.VarInt(Seed);
        w.VarInt(Level);
        w.String(LevelName);
        w.String(LevelFile);
        w.String(LevelHash);
        w.String(Day);
        w.VarInt(Twist);
        w.VarInt((int)Result);
        w.VarInt(RecordedAt.ToUnixTimeMilliseconds());
        w.Double(Seconds);
        w.Double(GameSeconds);
        w.VarInt(StartFrame);
        w.VarInt(FrameCount);
        Start.Write(w);
        byte[] packed = Pack(Frames);
        w.VarUInt((ulong)Frames.Length);
        w.VarUInt((ulong)packed.Length);
        w.Bytes(packed);
        w.VarUInt((ulong)Marks.Count);
        int last = 0;
        foreach (ReplayMark m in Marks)
        {
            w.VarUInt((ulong)(m.Frame - last));
            w.Byte((byte)m.Kind);
            last = m.Frame;
        }
        w.VarUInt((ulong)Checks.Count);
        last = 0;
        foreach (ReplayCheck c in Checks)
        {
            w.VarUInt((ulong)(c.Frame - last));
            w.UInt32(c.Hash);
            last = c.Frame;
        }
        byte[] bytes = new byte[w.Length + TrailerBytes];
        w.Written.CopyTo(bytes);
        int total = bytes.Length;
        for (int i = 0; i < 4; i++)
        {
            bytes[8 + i] = (byte)(total >> (8 * i));
        }
        SHA256.HashData(bytes.AsSpan(0, w.Length), bytes.AsSpan(w.Length));
        return bytes;
    }

    private static byte[] Pack(byte[] frames)
    {
        var packed = new byte[BrotliEncoder.GetMaxCompressedLength(frames.Length)];
        if (!BrotliEncoder.TryCompress(frames, packed, out int written, PackQuality, PackWindow))
        {
            throw new InvalidOperationException("the frames could not be packed");
        }
        return packed[..written];
    }

    private static byte[] Unpack(int length, ReadOnlySpan<byte> packed)
    {
        if (length > MaxFrameBytes)
        {
            throw new ReplayFormatException("says its frames are larger than any replay's");
        }
        var frames = new byte[length];
        if (!BrotliDecoder.TryDecompress(packed, frames, out int written) || written != length)
        {
            throw new ReplayFormatException("holds frames that do not unpack");
        }
        return frames;
    }

    private static int Later(int frame, int gap) =>
        gap <= int.MaxValue - frame ? frame + gap : throw new ReplayFormatException("marks a frame past its end");

    /// <summary>Reads a replay's bytes whose frame (magic, length, checksum) <see cref="ReplayFile"/> has already checked.</summary>
    internal static Replay Parse(ReadOnlySpan<byte> bytes)
    {
        var r = new ReplayReader(bytes[..^TrailerBytes]);
        r.Bytes(FrameBytes);
        ulong format = r.VarUInt();
        if (format is < OldestFormat or > FormatVersion)
        {
            throw new ReplayFormatException($"was written in replay format {format}, and this game reads formats {OldestFormat} to {FormatVersion}");
        }
        string version = r.String();
        string simHash = format >= 2 ? r.String() : "";
        int kind = r.Int();
        if (!Enum.IsDefined((ReplayKind)kind))
        {
            throw new ReplayFormatException("is of a kind this game does not know");
        }
        int seed = r.Int();
        int level = r.Int();
        string levelName = r.String();
        string levelFile = r.String();
        string levelHash = r.String();
        string day = r.String();
        int twist = r.Int();
        int result = r.Int();
        if (!Enum.IsDefined((ReplayResult)result))
        {
            throw new ReplayFormatException("ends in a way this game does not know");
        }
        long at = r.VarInt();
        if (at < -62135596800000L || at > 253402300799999L)
        {
            throw new ReplayFormatException("holds a date no calendar has");
        }
        double seconds = r.Double();
        double gameSeconds = r.Double();
        int startFrame = r.Int();
        int frameCount = r.Int();
        if (frameCount is < 0 or > MaxFrames || startFrame < 0 || startFrame > frameCount)
        {
            throw new ReplayFormatException("holds a frame count that does not add up");
        }
        ReplayStart start = ReplayStart.Read(ref r, (int)format);
        byte[] frames = Unpack(r.NonNegative(), r.Bytes(r.Count(int.MaxValue)));
        var marks = new ReplayMark[r.Count(int.MaxValue)];
        int last = 0;
        for (int i = 0; i < marks.Length; i++)
        {
            last = Later(last, r.NonNegative());
            byte mk = r.Byte();
            if (!Enum.IsDefined((ReplayMarkKind)mk))
            {
                throw new ReplayFormatException("holds a mark this game does not know");
            }
            marks[i] = new ReplayMark(last, (ReplayMarkKind)mk);
        }
        var checks = new ReplayCheck[r.Count(int.MaxValue)];
        last = 0;
        for (int i = 0; i < checks.Length; i++)
        {
            last = Later(last, r.NonNegative());
            checks[i] = new ReplayCheck(last, r.UInt32());
        }
        if (!r.AtEnd)
        {
            throw new ReplayFormatException("has bytes after its data");
        }
        if (marks.Any(m => m.Frame > frameCount) || checks.Any(c => c.Frame > frameCount))
        {
            throw new ReplayFormatException("marks a frame past its end");
        }
        return new Replay
        {
            GameVersion = version,
            SimHash = simHash,
            Format = (int)format,
            Kind = (ReplayKind)kind,
            Seed = seed,
            Level = level,
            LevelName = levelName,
            LevelFile = levelFile,
            LevelHash = levelHash,
            Day = day,
            Twist = twist,
            Result = (ReplayResult)result,
            RecordedAt = DateTimeOffset.FromUnixTimeMilliseconds(at),
            Seconds = seconds,
            GameSeconds = gameSeconds,
            StartFrame = startFrame,
            FrameCount = frameCount,
            Start = start,
            Frames = frames,
            Marks = marks,
            Checks = checks,
        };
    }
}
