/*
 * Sends 3000 random frames through FrameEncoder and FrameDecoder and compares them one by one. The
 * frames come from a single running frame that each turn changes a little or not at all, so the
 * encoder meets both small differences and runs of repeats.
 */
using FuseArena.Engine;

namespace FuseArena.Game.Tests;

/// <summary>Frames come back from their bytes bit for bit, whatever a device or the bot laid down.</summary>
public sealed class FrameCodecTests
{
    [Fact]
    public void Every_kind_of_frame_comes_back_bit_for_bit()
    {
        // The fixed seed gives the same frames on each run, so a failing frame number can be
        // reproduced.
        var random = new GameRandom(17);
        // Values that an ordinary float comparison handles badly: NaN never equals itself, and -0
        // equals 0 though their bits differ.
        float[] odd = [0f, -0f, 1f, -1f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, 1e-30f, 0.19f, 1f / 60f, 0.3333f];
        var frames = new List<RecordedFrame>();
        var f = new RecordedFrame { Delta = 1f / 60f };
        for (int i = 0; i < 3000; i++)
        {
            // The upper bound is exclusive, so 9 to 12 fall to the default and about 4 turns in 13
            // repeat the frame before.
            switch (random.Range(0, 13))
            {
                case 0:
                    // A steering stick of length one, any way round.
                    float a = random.Range(0f, MathF.Tau);
                    f.Input.BotStick = Vec2.Normalize(new Vec2(MathF.Cos(a), MathF.Sin(a)));
                    break;
                case 1:
                    f.Input.BotStick = new Vec2(odd[random.Range(0, odd.Length)], odd[random.Range(0, odd.Length)]);
                    break;
                case 2:
                    // Flips a single key bit from 1 to 63, so a key stays down over later frames
                    // until the same bit is drawn again.
                    f.Input.Keys ^= 1UL << random.Range(1, 64);
                    break;
                case 3:
                    f.Input.Pad = (ushort)random.Range(0, 4096);
                    f.Input.BotPad = (ushort)random.Range(0, 4096);
                    break;
                case 4:
                    // One time in three the delta is an odd value, NaN and the infinities
                    // included; otherwise it is an ordinary frame time.
                    f.Delta = random.Range(0, 3) == 0 ? odd[random.Range(0, odd.Length)] : random.Range(0.001f, 0.05f);
                    break;
                case 5:
                    f.Input.Pointer = new Vec2(random.Range(0, 1920), random.Range(-5f, 1080f));
                    f.Input.Flags = (byte)random.Range(0, 64);
                    f.Window = (byte)random.Range(0, 4);
                    break;
                case 6:
                    f.Input.LeftStick = new Vec2(random.Range(-1f, 1f), random.Range(-1f, 1f));
                    f.Input.RightTrigger = odd[random.Range(0, odd.Length)];
                    break;
                case 7:
                    f.Input.Screen = new Vec2(random.Range(320, 3840), random.Range(180, 2160));
                    f.Input.Scroll = random.Range(-3, 4);
                    break;
                case 8:
                    // Pads 1 to 3: buttons, plugged in or not, and their sticks, plain or of length one.
                    f.Input.MorePads ^= 1UL << random.Range(0, 51);
                    float b = random.Range(0f, MathF.Tau);
                    Vec2 stick = random.Range(0, 2) == 0 ? Vec2.Normalize(new Vec2(MathF.Cos(b), MathF.Sin(b))) : new Vec2(odd[random.Range(0, odd.Length)], random.Range(-1f, 1f));
                    int pad = random.Range(1, 4);
                    // Only the drawn pad's stick is replaced; the other two keep their values from
                    // earlier turns.
                    f.Input.Stick1 = pad == 1 ? stick : f.Input.Stick1;
                    f.Input.Stick2 = pad == 2 ? stick : f.Input.Stick2;
                    f.Input.Stick3 = pad == 3 ? stick : f.Input.Stick3;
                    break;
                default:
                    // Unchanged frames, which go as runs.
                    break;
            }
            frames.Add(f);
        }
        var encoder = new FrameEncoder();
        foreach (RecordedFrame frame in frames)
        {
            encoder.Add(frame);
        }

        var decoder = new FrameDecoder(encoder.ToArray());
        for (int i = 0; i < frames.Count; i++)
        {
            // This passes only if the frame's == accepts NaN as equal to itself, since NaN occurs
            // in sticks, triggers and deltas.
            Assert.True(frames[i] == decoder.Next(), $"frame {i} came back different");
        }
        // Reading past the last frame must throw, so the decoder has to recognise the end of the
        // data instead of handing out one more frame.
        Assert.Throws<ReplayFormatException>(() => decoder.Next());
    }
}
