using System.Numerics;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The frames of a replay, each written against the one before: a head byte says which parts
/// changed, and only those follow (keys as the ones that went up or down, floats as the bits that
/// differ, a stick of length one as its smaller side and how far the other is from what that
/// side implies, the delta as an index into a table of deltas seen); a run of unchanged frames
/// is one zero byte and its length; pads 1 to 3 ride in the screen part, behind its own mask; the whole is packed with Brotli when written. A bot's run
/// comes to one or two bytes a frame.
/// </summary>
public static class FrameCodec
{
    /// <summary>Distinct deltas a replay keeps a table of; others go as the difference of their bits from the last.</summary>
    public const int DeltaTableSize = 32;

    // Bits of a frame's head byte: which parts follow.
    internal const byte DeltaPart = 1;
    internal const byte KeysPart = 2;
    internal const byte PadPart = 4;
    internal const byte BotStickPart = 8;
    internal const byte PointerPart = 16;
    internal const byte FlagsPart = 32;
    internal const byte AnalogPart = 64;
    internal const byte ScreenPart = 128;

    // Bits of the screen part's own mask: the wheel and the window, then pads 1 to 3, which a
    // single player's run leaves at zero, so they cost nothing there. Files before pads 1 to 3
    // were kept never set the higher bits.
    internal const byte ScrollBit = 1;
    internal const byte ScreenBit = 2;
    internal const byte MorePadsBit = 4;
    internal const byte Stick1Bit = 8;
    internal const byte Stick2Bit = 16;
    internal const byte Stick3Bit = 32;
    internal const byte ScreenPartBits = ScrollBit | ScreenBit | MorePadsBit | Stick1Bit | Stick2Bit | Stick3Bit;

    // How a stick is written: zero, every bit that changed, or as a stick of length one.
    internal const byte ZeroStick = 0;
    internal const byte PlainStick = 1;
    internal const byte UnitStick = 0x80;
    internal const byte UnitSmallY = 0x40;
    internal const byte UnitLargeNegative = 0x20;
    internal const byte UnitStepped = 0x10;
    internal const int UnitResidualMask = 0x0F;
    internal const int UnitResidualMost = 7;

    /// <summary>The part of a length-one stick the smaller side does not give: how many steps of the last bit the larger side lies from it.</summary>
    internal static float LargeSide(float small) => MathF.Sqrt(1f - small * small);

    internal static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    internal static float Float(uint bits) => BitConverter.UInt32BitsToSingle(bits);

    internal static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    internal static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);

    internal static ulong ZigZag64(long v) => (ulong)((v << 1) ^ (v >> 63));

    internal static long UnZigZag64(ulong v) => (long)(v >> 1) ^ -(long)(v & 1);
}

/// <summary>Writes frames one by one into a growing buffer; nothing is allocated per frame once the buffer has grown.</summary>
public sealed class FrameEncoder
{
    private readonly ReplayWriter _out = new(4096);
    private readonly float[] _deltas = new float[FrameCodec.DeltaTableSize];
    private int _deltaCount;
    private RecordedFrame _last;
    private long _run;

    public int Frames { get; private set; }

    /// <summary>Bytes so far, the run of unchanged frames still open not counted.</summary>
    public int Length => _out.Length;

    public void Clear()
    {
        _out.Clear();
        _deltaCount = 0;
        _last = default;
        _run = 0;
        Frames = 0;
    }

    public void Add(in RecordedFrame f)
    {
        Frames++;
        if (f == _last)
        {
            _run++;
            return;
        }
        FlushRun(_out, _run);
        _run = 0;
        ref readonly InputFrame a = ref _last.Input;
        ref readonly InputFrame b = ref f.Input;
        byte head = 0;
        if (FrameCodec.Bits(f.Delta) != FrameCodec.Bits(_last.Delta))
        {
            head |= FrameCodec.DeltaPart;
        }
        if (a.Keys != b.Keys)
        {
            head |= FrameCodec.KeysPart;
        }
        if (a.Pad != b.Pad || a.BotPad != b.BotPad)
        {
            head |= FrameCodec.PadPart;
        }
        if (!Same(a.BotStick, b.BotStick))
        {
            head |= FrameCodec.BotStickPart;
        }
        if (!Same(a.Pointer, b.Pointer))
        {
            head |= FrameCodec.PointerPart;
        }
        if (a.Flags != b.Flags || _last.Window != f.Window)
        {
            head |= FrameCodec.FlagsPart;
        }
        if (!Same(a.LeftStick, b.LeftStick) || !Same(a.RightStick, b.RightStick) || !Same(a.LeftTrigger, b.LeftTrigger) || !Same(a.RightTrigger, b.RightTrigger))
        {
            head |= FrameCodec.AnalogPart;
        }
        int screenMask = (Same(a.Scroll, b.Scroll) ? 0 : FrameCodec.ScrollBit) | (Same(a.Screen, b.Screen) ? 0 : FrameCodec.ScreenBit)
            | (a.MorePads == b.MorePads ? 0 : FrameCodec.MorePadsBit) | (Same(a.Stick1, b.Stick1) ? 0 : FrameCodec.Stick1Bit)
            | (Same(a.Stick2, b.Stick2) ? 0 : FrameCodec.Stick2Bit) | (Same(a.Stick3, b.Stick3) ? 0 : FrameCodec.Stick3Bit);
        if (screenMask != 0)
        {
            head |= FrameCodec.ScreenPart;
        }
        _out.Byte(head);
        if ((head & FrameCodec.DeltaPart) != 0)
        {
            WriteDelta(f.Delta);
        }
        if ((head & FrameCodec.KeysPart) != 0)
        {
            ulong changed = a.Keys ^ b.Keys;
            _out.Byte((byte)BitOperations.PopCount(changed));
            while (changed != 0)
            {
                int key = BitOperations.TrailingZeroCount(changed);
                _out.Byte((byte)key);
                changed &= changed - 1;
            }
        }
        if ((head & FrameCodec.PadPart) != 0)
        {
            _out.VarUInt((uint)(a.Pad ^ b.Pad) | ((uint)(a.BotPad ^ b.BotPad) << 16));
        }
        if ((head & FrameCodec.BotStickPart) != 0)
        {
            WriteStick(a.BotStick, b.BotStick);
        }
        if ((head & FrameCodec.PointerPart) != 0)
        {
            WriteVec(a.Pointer, b.Pointer);
        }
        if ((head & FrameCodec.FlagsPart) != 0)
        {
            _out.Byte(b.Flags);
            _out.Byte(f.Window);
        }
        if ((head & FrameCodec.AnalogPart) != 0)
        {
            int mask = (Same(a.LeftStick, b.LeftStick) ? 0 : 1) | (Same(a.RightStick, b.RightStick) ? 0 : 2)
                | (Same(a.LeftTrigger, b.LeftTrigger) ? 0 : 4) | (Same(a.RightTrigger, b.RightTrigger) ? 0 : 8);
            _out.Byte((byte)mask);
            if ((mask & 1) != 0)
            {
                WriteStick(a.LeftStick, b.LeftStick);
            }
            if ((mask & 2) != 0)
            {
                WriteStick(a.RightStick, b.RightStick);
            }
            if ((mask & 4) != 0)
            {
                _out.VarUInt(FrameCodec.Bits(a.LeftTrigger) ^ FrameCodec.Bits(b.LeftTrigger));
            }
            if ((mask & 8) != 0)
            {
                _out.VarUInt(FrameCodec.Bits(a.RightTrigger) ^ FrameCodec.Bits(b.RightTrigger));
            }
        }
        if ((head & FrameCodec.ScreenPart) != 0)
        {
            _out.Byte((byte)screenMask);
            if ((screenMask & FrameCodec.ScrollBit) != 0)
            {
                _out.VarUInt(FrameCodec.Bits(a.Scroll) ^ FrameCodec.Bits(b.Scroll));
            }
            if ((screenMask & FrameCodec.ScreenBit) != 0)
            {
                WriteVec(a.Screen, b.Screen);
            }
            if ((screenMask & FrameCodec.MorePadsBit) != 0)
            {
                _out.VarUInt(a.MorePads ^ b.MorePads);
            }
            if ((screenMask & FrameCodec.Stick1Bit) != 0)
            {
                WriteStick(a.Stick1, b.Stick1);
            }
            if ((screenMask & FrameCodec.Stick2Bit) != 0)
            {
                WriteStick(a.Stick2, b.Stick2);
            }
            if ((screenMask & FrameCodec.Stick3Bit) != 0)
            {
                WriteStick(a.Stick3, b.Stick3);
            }
        }
        _last = f;
    }

    /// <summary>Every frame so far as bytes, the open run included; the encoder carries on as it was.</summary>
    public byte[] ToArray()
    {
        var tail = new ReplayWriter(16);
        FlushRun(tail, _run);
        var all = new byte[_out.Length + tail.Length];
        _out.Written.CopyTo(all);
        tail.Written.CopyTo(all.AsSpan(_out.Length));
        return all;
    }

    private static void FlushRun(ReplayWriter w, long run)
    {
        if (run > 0)
        {
            w.Byte(0);
            w.VarUInt((ulong)run);
        }
    }

    private void WriteDelta(float delta)
    {
        for (int i = 0; i < _deltaCount; i++)
        {
            if (FrameCodec.Bits(_deltas[i]) == FrameCodec.Bits(delta))
            {
                _out.VarUInt((ulong)i << 1);
                return;
            }
        }
        int step = (int)FrameCodec.Bits(delta) - (int)FrameCodec.Bits(_last.Delta);
        _out.VarUInt(((ulong)FrameCodec.ZigZag(step) << 1) | 1);
        if (_deltaCount < _deltas.Length)
        {
            _deltas[_deltaCount++] = delta;
        }
    }

    private void WriteVec(Vec2 a, Vec2 b)
    {
        _out.VarUInt(FrameCodec.Bits(a.X) ^ FrameCodec.Bits(b.X));
        _out.VarUInt(FrameCodec.Bits(a.Y) ^ FrameCodec.Bits(b.Y));
    }

    private void WriteStick(Vec2 a, Vec2 b)
    {
        if (FrameCodec.Bits(b.X) == 0 && FrameCodec.Bits(b.Y) == 0)
        {
            _out.Byte(FrameCodec.ZeroStick);
            return;
        }
        // A steering stick is mostly of length one: its smaller side then gives the larger to within a step or two of the last bit.
        bool smallY = MathF.Abs(b.Y) < MathF.Abs(b.X);
        float small = smallY ? b.Y : b.X;
        float large = smallY ? b.X : b.Y;
        if (float.IsFinite(small) && float.IsFinite(large))
        {
            long residual = (long)FrameCodec.Bits(MathF.Abs(large)) - FrameCodec.Bits(FrameCodec.LargeSide(small));
            if (Math.Abs(residual) <= FrameCodec.UnitResidualMost)
            {
                // The smaller side goes as the bits that changed, or, when shorter, as the steps it moved.
                uint before = FrameCodec.Bits(smallY ? a.Y : a.X);
                ulong flipped = before ^ FrameCodec.Bits(small);
                ulong stepped = FrameCodec.ZigZag64((long)FrameCodec.Bits(small) - before);
                bool useSteps = stepped < flipped;
                byte mode = (byte)(FrameCodec.UnitStick | (smallY ? FrameCodec.UnitSmallY : 0) | (useSteps ? FrameCodec.UnitStepped : 0)
                    | (large < 0 || FrameCodec.Bits(large) == 0x8000_0000u ? FrameCodec.UnitLargeNegative : 0));
                _out.Byte((byte)(mode | FrameCodec.ZigZag((int)residual)));
                _out.VarUInt(useSteps ? stepped : flipped);
                return;
            }
        }
        _out.Byte(FrameCodec.PlainStick);
        WriteVec(a, b);
    }

    private static bool Same(float a, float b) => FrameCodec.Bits(a) == FrameCodec.Bits(b);

    private static bool Same(Vec2 a, Vec2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);
}

/// <summary>Reads the frames an encoder wrote, in order; bytes that do not decode are a <see cref="ReplayFormatException"/>.</summary>
public sealed class FrameDecoder
{
    private readonly byte[] _bytes;
    private readonly float[] _deltas = new float[FrameCodec.DeltaTableSize];
    private int _deltaCount;
    private int _at;
    private RecordedFrame _last;
    private long _runLeft;

    public FrameDecoder(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
    }

    /// <summary>The frame after the last one read.</summary>
    public RecordedFrame Next()
    {
        if (_runLeft > 0)
        {
            _runLeft--;
            return _last;
        }
        var r = new ReplayReader(_bytes.AsSpan(_at));
        byte head = r.Byte();
        if (head == 0)
        {
            ulong run = r.VarUInt();
            if (run == 0)
            {
                throw new ReplayFormatException("holds an empty run of frames");
            }
            _runLeft = (long)Math.Min(run, long.MaxValue) - 1;
            _at += r.Position;
            return _last;
        }
        RecordedFrame f = _last;
        ref InputFrame b = ref f.Input;
        if ((head & FrameCodec.DeltaPart) != 0)
        {
            f.Delta = ReadDelta(ref r, _last.Delta);
        }
        if ((head & FrameCodec.KeysPart) != 0)
        {
            int n = r.Byte();
            for (int i = 0; i < n; i++)
            {
                int key = r.Byte();
                if (key >= 64)
                {
                    throw new ReplayFormatException("names a key this game does not have");
                }
                b.Keys ^= 1UL << key;
            }
        }
        if ((head & FrameCodec.PadPart) != 0)
        {
            ulong mask = r.VarUInt();
            b.Pad ^= (ushort)mask;
            b.BotPad ^= (ushort)(mask >> 16);
        }
        if ((head & FrameCodec.BotStickPart) != 0)
        {
            b.BotStick = ReadStick(ref r, b.BotStick);
        }
        if ((head & FrameCodec.PointerPart) != 0)
        {
            b.Pointer = ReadVec(ref r, b.Pointer);
        }
        if ((head & FrameCodec.FlagsPart) != 0)
        {
            b.Flags = r.Byte();
            f.Window = r.Byte();
        }
        if ((head & FrameCodec.AnalogPart) != 0)
        {
            int mask = r.Byte();
            if ((mask & 1) != 0)
            {
                b.LeftStick = ReadStick(ref r, b.LeftStick);
            }
            if ((mask & 2) != 0)
            {
                b.RightStick = ReadStick(ref r, b.RightStick);
            }
            if ((mask & 4) != 0)
            {
                b.LeftTrigger = FrameCodec.Float(FrameCodec.Bits(b.LeftTrigger) ^ (uint)r.VarUInt());
            }
            if ((mask & 8) != 0)
            {
                b.RightTrigger = FrameCodec.Float(FrameCodec.Bits(b.RightTrigger) ^ (uint)r.VarUInt());
            }
        }
        if ((head & FrameCodec.ScreenPart) != 0)
        {
            int mask = r.Byte();
            if ((mask & ~FrameCodec.ScreenPartBits) != 0)
            {
                throw new ReplayFormatException("holds input this game does not have");
            }
            if ((mask & FrameCodec.ScrollBit) != 0)
            {
                b.Scroll = FrameCodec.Float(FrameCodec.Bits(b.Scroll) ^ (uint)r.VarUInt());
            }
            if ((mask & FrameCodec.ScreenBit) != 0)
            {
                b.Screen = ReadVec(ref r, b.Screen);
            }
            if ((mask & FrameCodec.MorePadsBit) != 0)
            {
                b.MorePads ^= r.VarUInt();
            }
            if ((mask & FrameCodec.Stick1Bit) != 0)
            {
                b.Stick1 = ReadStick(ref r, b.Stick1);
            }
            if ((mask & FrameCodec.Stick2Bit) != 0)
            {
                b.Stick2 = ReadStick(ref r, b.Stick2);
            }
            if ((mask & FrameCodec.Stick3Bit) != 0)
            {
                b.Stick3 = ReadStick(ref r, b.Stick3);
            }
        }
        _at += r.Position;
        _last = f;
        return f;
    }

    private float ReadDelta(ref ReplayReader r, float last)
    {
        ulong code = r.VarUInt();
        if ((code & 1) == 0)
        {
            ulong index = code >> 1;
            if (index >= (ulong)_deltaCount)
            {
                throw new ReplayFormatException("names a frame time it never gave");
            }
            return _deltas[index];
        }
        float delta = FrameCodec.Float((uint)((int)FrameCodec.Bits(last) + FrameCodec.UnZigZag((uint)(code >> 1))));
        if (_deltaCount < _deltas.Length)
        {
            _deltas[_deltaCount++] = delta;
        }
        return delta;
    }

    private static Vec2 ReadVec(ref ReplayReader r, Vec2 last) =>
        new(FrameCodec.Float(FrameCodec.Bits(last.X) ^ (uint)r.VarUInt()), FrameCodec.Float(FrameCodec.Bits(last.Y) ^ (uint)r.VarUInt()));

    private static Vec2 ReadStick(ref ReplayReader r, Vec2 last)
    {
        byte mode = r.Byte();
        if (mode == FrameCodec.ZeroStick)
        {
            return Vec2.Zero;
        }
        if (mode == FrameCodec.PlainStick)
        {
            return ReadVec(ref r, last);
        }
        if ((mode & FrameCodec.UnitStick) == 0)
        {
            throw new ReplayFormatException("holds a stick written in no known way");
        }
        bool smallY = (mode & FrameCodec.UnitSmallY) != 0;
        uint before = FrameCodec.Bits(smallY ? last.Y : last.X);
        ulong code = r.VarUInt();
        float small = FrameCodec.Float((mode & FrameCodec.UnitStepped) != 0 ? (uint)(before + FrameCodec.UnZigZag64(code)) : before ^ (uint)code);
        int residual = FrameCodec.UnZigZag((uint)(mode & FrameCodec.UnitResidualMask));
        float large = FrameCodec.Float((uint)((int)FrameCodec.Bits(FrameCodec.LargeSide(small)) + residual));
        if ((mode & FrameCodec.UnitLargeNegative) != 0)
        {
            large = -large;
        }
        return smallY ? new Vec2(large, small) : new Vec2(small, large);
    }
}
