using System.Text;

namespace FuseArena.Game;

/// <summary>
/// A growing byte buffer with the replay's small encodings: unsigned and zig-zag varints, floats
/// by their bits, strings with their length. It grows by doubling, so writing a frame into it
/// allocates nothing once it has grown to the run's size.
/// </summary>
public sealed class ReplayWriter
{
    private byte[] _bytes;

    public ReplayWriter(int capacity = 256) => _bytes = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, Length);

    public void Clear() => Length = 0;

    public void Byte(byte b)
    {
        Room(1);
        _bytes[Length++] = b;
    }

    public void Bytes(ReadOnlySpan<byte> bytes)
    {
        Room(bytes.Length);
        bytes.CopyTo(_bytes.AsSpan(Length));
        Length += bytes.Length;
    }

    public void VarUInt(ulong v)
    {
        Room(10);
        while (v >= 0x80)
        {
            _bytes[Length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _bytes[Length++] = (byte)v;
    }

    public void VarInt(long v) => VarUInt((ulong)((v << 1) ^ (v >> 63)));

    public void Bool(bool b) => Byte(b ? (byte)1 : (byte)0);

    public void UInt32(uint v)
    {
        Room(4);
        for (int i = 0; i < 4; i++)
        {
            _bytes[Length++] = (byte)(v >> (8 * i));
        }
    }

    public void Float(float f) => UInt32(BitConverter.SingleToUInt32Bits(f));

    public void Double(double d)
    {
        ulong v = BitConverter.DoubleToUInt64Bits(d);
        UInt32((uint)v);
        UInt32((uint)(v >> 32));
    }

    public void String(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        VarUInt((ulong)n);
        Room(n);
        Length += Encoding.UTF8.GetBytes(s, _bytes.AsSpan(Length));
    }

    private void Room(int more)
    {
        if (Length + more > _bytes.Length)
        {
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + more));
        }
    }
}

/// <summary>Reads what <see cref="ReplayWriter"/> wrote; running past the end or an absurd length is a <see cref="ReplayFormatException"/>.</summary>
public ref struct ReplayReader
{
    private readonly ReadOnlySpan<byte> _bytes;

    public ReplayReader(ReadOnlySpan<byte> bytes)
    {
        _bytes = bytes;
        Position = 0;
    }

    public int Position { get; private set; }

    public readonly bool AtEnd => Position >= _bytes.Length;

    public byte Byte()
    {
        if (Position >= _bytes.Length)
        {
            throw new ReplayFormatException("ends in the middle of its data");
        }
        return _bytes[Position++];
    }

    public ReadOnlySpan<byte> Bytes(int count)
    {
        if (count < 0 || count > _bytes.Length - Position)
        {
            throw new ReplayFormatException("ends in the middle of its data");
        }
        ReadOnlySpan<byte> s = _bytes.Slice(Position, count);
        Position += count;
        return s;
    }

    public ulong VarUInt()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return v;
            }
        }
        throw new ReplayFormatException("holds a number that does not end");
    }

    public long VarInt()
    {
        ulong v = VarUInt();
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    /// <summary>A count of things to read, refused when it could not fit in what is left.</summary>
    public int Count(int most)
    {
        ulong n = VarUInt();
        if (n > (ulong)most || n > (ulong)(_bytes.Length - Position))
        {
            throw new ReplayFormatException("holds a count larger than the file");
        }
        return (int)n;
    }

    public int Int()
    {
        long v = VarInt();
        return v is >= int.MinValue and <= int.MaxValue ? (int)v : throw new ReplayFormatException("holds a number too large for it");
    }

    /// <summary>A whole number of at least 0, such as a gap between two frames.</summary>
    public int NonNegative()
    {
        ulong v = VarUInt();
        return v <= int.MaxValue ? (int)v : throw new ReplayFormatException("holds a number too large for it");
    }

    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        _ => throw new ReplayFormatException("holds a flag that is neither yes nor no"),
    };

    public uint UInt32()
    {
        ReadOnlySpan<byte> b = Bytes(4);
        return b[0] | ((uint)b[1] << 8) | ((uint)b[2] << 16) | ((uint)b[3] << 24);
    }

    public float Float() => BitConverter.UInt32BitsToSingle(UInt32());

    public double Double()
    {
        ulong lo = UInt32();
        ulong hi = UInt32();
        return BitConverter.UInt64BitsToDouble(lo | (hi << 32));
    }

    public string String(int maxBytes = 4096) => Encoding.UTF8.GetString(Bytes(Count(maxBytes)));
}

/// <summary>A replay's bytes do not make sense as a replay; the message finishes "the file …".</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message)
        : base(message)
    {
    }

    public ReplayFormatException()
    {
    }

    public ReplayFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
