using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace FuseArena.Engine;

/// <summary>
/// The game's one mixer, run on the frame loop whether or not a sound device exists: voices with
/// a priority and a cap, volume groups under a master, stereo pan and distance fall-off from the
/// listener, a little pitch spread per play, music that ducks under loud sounds and holds while
/// the game is paused, and a soft limiter on the sum. Each frame's mix goes to every sink.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;

    /// <summary>Effect and interface voices sounding at once.</summary>
    public const int MaxVoices = 24;

    /// <summary>The limiter never lets the sum past this level: about −1.4 dBFS.</summary>
    public const float LimiterCeiling = 0.85f;

    /// <summary>Below this level the limiter leaves the sum untouched.</summary>
    public const float LimiterKnee = 0.5f;

    /// <summary>Seconds the limiter's gain takes to come back after a peak (to 1/e).</summary>
    public const float LimiterRelease = 0.25f;

    /// <summary>Music gain right under a loud sound.</summary>
    public const float DuckLevel = 0.35f;

    /// <summary>Seconds the music takes to climb back from a duck to full.</summary>
    public const float DuckRecovery = 1.4f;

    /// <summary>Seconds a change of music fades over.</summary>
    public const float MusicFade = 0.8f;

    /// <summary>Plays of one clip closer together than this, in seconds, merge into the voice already sounding.</summary>
    public const float MergeWindow = 0.05f;

    /// <summary>Share of a merged play's gain added to the voice it joins.</summary>
    public const float MergeBoost = 0.3f;

    /// <summary>The most a voice can be raised by merged plays, as a multiple of its own play's gain.</summary>
    public const float MaxMergedGain = 1.8f;

    /// <summary>Metres from the listener within which a world sound plays at full volume: about as far as the arena camera sits from the player.</summary>
    public const float FullVolumeDistance = 18f;

    /// <summary>Metres from the listener beyond which a world sound is not heard.</summary>
    public const float SilentDistance = 90f;

    /// <summary>How far, in [0, 1], a sound right beside the listener leans into one side.</summary>
    public const float PanWidth = 0.8f;

    /// <summary>The longest block one frame can ask for: the longest frame the host simulates.</summary>
    public const int MaxBlockFrames = (int)(SampleRate * GameTime.MaxDeltaTime) + 2;

    private const int GroupCount = 3;
    private const float ShortScale = 32767f;

    private readonly MixVoice[] _voices = new MixVoice[MaxVoices];
    private readonly MixVoice[] _music = new MixVoice[2];
    private readonly MixVoice[] _tails = new MixVoice[MaxVoices];
    private readonly float[] _sum = new float[MaxBlockFrames * 2];
    private readonly short[] _out = new short[MaxBlockFrames * 2];
    private readonly float[] _groupVolume = [1f, 1f, 1f];
    private readonly List<IAudioSink> _sinks = [];
    private readonly List<AudioMixer> _submixes = [];
    private AudioMixer? _parent;
    private readonly GameRandom _random;
    private readonly SoftLimiter _limiter = new(LimiterKnee, LimiterCeiling, LimiterRelease, SampleRate);
    private float _master = 1f;
    private double _due;
    private long _sample;
    private int _lastBlock;
    private float _pause = 1f;
    private float _duck = 1f;
    private bool _duckRequested;
    private Vec3 _listener;
    private Vec3 _listenerRight = Vec3.UnitX;

    /// <summary>The seed keeps pitch spread the same run after run, apart from the game's own random numbers.</summary>
    public AudioMixer(int seed = 0) => _random = new GameRandom(GameRandom.MixSeeds(seed, 0x50D));

    public float MasterVolume
    {
        get => _master;
        set => _master = Volume(value);
    }

    public float EffectsVolume
    {
        get => _groupVolume[(int)AudioGroup.Effects];
        set => _groupVolume[(int)AudioGroup.Effects] = Volume(value);
    }

    public float MusicVolume
    {
        get => _groupVolume[(int)AudioGroup.Music];
        set => _groupVolume[(int)AudioGroup.Music] = Volume(value);
    }

    public float InterfaceVolume
    {
        get => _groupVolume[(int)AudioGroup.Interface];
        set => _groupVolume[(int)AudioGroup.Interface] = Volume(value);
    }

    /// <summary>While paused, effects and music hold where they are; interface sounds still play.</summary>
    public bool Paused { get; set; }

    /// <summary>Whether another mixer mixes this one into its own sum (a replayed game under its viewer): its own frames then leave its clock alone.</summary>
    public bool IsSubmix => _parent is not null;

    /// <summary>A submix that is held is not mixed at all: its sounds neither play nor move on, and go on from there once it is let go.</summary>
    public bool Held { get; set; }

    /// <summary>While silenced no new effect or interface sound starts (music still changes): a game played through in a hurry makes no burst of sounds.</summary>
    public bool Silenced { get; set; }

    /// <summary>Output samples (per channel) mixed since the start.</summary>
    public long SamplesMixed => _sample;

    /// <summary>The loudest output sample so far, in [0, 1].</summary>
    public float Peak { get; private set; }

    /// <summary>Effect and interface voices sounding now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Clip is not null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>The music clip playing (or fading in) now, if any.</summary>
    public AudioClip? Music => _music[0].Clip;

    /// <summary>Time spent in the mixer's own work, in stopwatch ticks, for the bench.</summary>
    public long BusyTicks { get; private set; }

    /// <summary>Bytes allocated while mixing, for the bench; stays 0.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>The last frame's mix: interleaved 16-bit stereo.</summary>
    public ReadOnlySpan<short> LastBlock => _out.AsSpan(0, _lastBlock * 2);

    public void AddSink(IAudioSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks.Add(sink);
    }

    public void RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    /// <summary>
    /// Mixes another mixer into this one's sum, for this one's real time and under its volumes,
    /// before the limiter: a game played on a host of its own is heard with this one's sounds.
    /// </summary>
    public void AddSubmix(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (mixer == this || mixer._parent is not null || mixer._submixes.Count > 0)
        {
            throw new ArgumentException("a submix is another mixer of its own, mixed into one other only", nameof(mixer));
        }
        mixer._parent = this;
        _submixes.Add(mixer);
    }

    public void RemoveSubmix(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (_submixes.Remove(mixer))
        {
            mixer._parent = null;
        }
    }

    /// <summary>Stops every effect and interface sound at once, music left playing: after a jump in time, what was sounding belongs to another moment.</summary>
    public void StopEffects()
    {
        Array.Clear(_voices);
        Array.Clear(_tails);
    }

    /// <summary>Where world sounds are heard from, and which way is right for it.</summary>
    public void SetListener(Vec3 position, Vec3 right)
    {
        _listener = position;
        Vec3 r = right.Normalized();
        _listenerRight = r == Vec3.Zero ? Vec3.UnitX : r;
    }

    /// <summary>Plays a cue in the middle, as interface sounds and the like are heard.</summary>
    public bool Play(SoundCue cue, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(cue);
        return Start(cue, volume, Center, Center);
    }

    /// <summary>Plays a cue from a point of the world: panned and quieter with distance from the listener.</summary>
    public bool PlayAt(SoundCue cue, Vec3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(cue);
        Vec3 to = position - _listener;
        float distance = to.Length();
        float fall = distance <= FullVolumeDistance
            ? 1f
            : MathF.Max(0f, FullVolumeDistance / distance * (1f - (distance - FullVolumeDistance) / (SilentDistance - FullVolumeDistance)));
        if (fall <= 0f || !float.IsFinite(fall))
        {
            return false;
        }
        float pan = distance > 1e-4f ? Math.Clamp(Vec3.Dot(to / distance, _listenerRight), -1f, 1f) * PanWidth : 0f;
        // Equal-power panning: the sound keeps its loudness as it moves across.
        float angle = (pan + 1f) * MathF.PI / 4f;
        return Start(cue, volume * fall, MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>Loops a music clip, fading from whatever played before; the same clip again keeps playing.</summary>
    public void PlayMusic(AudioClip? clip, float volume = 1f)
    {
        ref MixVoice now = ref _music[0];
        if (clip is not null && ReferenceEquals(now.Clip, clip))
        {
            now.Gain = Volume(volume);
            now.FadeTarget = 1f;
            return;
        }
        if (now.Clip is not null)
        {
            now.FadeTarget = 0f;
            _music[1] = now;
        }
        now = default;
        if (clip is null || clip.Samples.Length == 0)
        {
            return;
        }
        now.Clip = clip;
        now.Step = clip.SampleRate / (double)SampleRate;
        now.Gain = Volume(volume);
        now.PanLeft = Center;
        now.PanRight = Center;
        now.Group = AudioGroup.Music;
        now.Loop = true;
        now.Started = _sample;
        now.FadeTarget = 1f;
    }

    /// <summary>Mixes one frame's worth of sound for this much real time and hands it to the sinks.</summary>
    public void Advance(float unscaledSeconds)
    {
        if (_parent is not null || !float.IsFinite(unscaledSeconds) || unscaledSeconds <= 0f)
        {
            return;
        }
        _due += Math.Min(unscaledSeconds, GameTime.MaxDeltaTime) * (double)SampleRate;
        int frames = Math.Min((int)_due, MaxBlockFrames);
        _due -= frames;
        Render(frames);
    }

    /// <summary>Mixes exactly this many stereo samples and hands them to the sinks.</summary>
    public void Render(int frames)
    {
        long begin = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        frames = Math.Clamp(frames, 0, MaxBlockFrames);
        Span<float> sum = _sum.AsSpan(0, frames * 2);
        Mix(sum, frames);
        for (int i = 0; i < _submixes.Count; i++)
        {
            AudioMixer sub = _submixes[i];
            if (!sub.Held)
            {
                sub.MixInto(sum, frames, this);
            }
        }
        Limit(frames);
        _lastBlock = frames;
        AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        BusyTicks += Stopwatch.GetTimestamp() - begin;
        ReadOnlySpan<short> block = _out.AsSpan(0, frames * 2);
        for (int i = 0; i < _sinks.Count; i++)
        {
            _sinks[i].Write(block);
        }
    }

    /// <summary>This mixer's own voices and music for a block, into <paramref name="sum"/> (cleared first); its clock moves on by the block.</summary>
    private void Mix(Span<float> sum, int frames)
    {
        sum.Clear();
        float seconds = frames / (float)SampleRate;
        float pauseFrom = _pause;
        _pause = Paused ? 0f : 1f;
        bool held = pauseFrom == 0f && _pause == 0f;
        UpdateDuck(seconds);
        if (frames > 0)
        {
            for (int i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Clip is not null && !(held && _voices[i].Group != AudioGroup.Interface))
                {
                    VoiceMix.Into(ref _voices[i], sum, frames, GroupGain(_voices[i].Group));
                }
            }
            // A voice given to a newer play fades out over this block instead of stopping with a click.
            for (int i = 0; i < _tails.Length; i++)
            {
                if (_tails[i].Clip is not null && !held)
                {
                    VoiceMix.Into(ref _tails[i], sum, frames, 0f);
                }
                _tails[i] = default;
            }
            for (int i = 0; i < _music.Length; i++)
            {
                ref MixVoice m = ref _music[i];
                if (m.Clip is null || held)
                {
                    continue;
                }
                m.Fade = Toward(m.Fade, m.FadeTarget, seconds / MusicFade);
                VoiceMix.Into(ref m, sum, frames, GroupGain(AudioGroup.Music) * _duck * m.Fade);
                if (m.Fade <= 0f && m.FadeTarget <= 0f)
                {
                    m = default;
                }
            }
        }
        _sample += frames;
    }

    /// <summary>A submix's block, under the volumes of the mixer it is mixed into, added to that one's sum.</summary>
    private void MixInto(Span<float> into, int frames, AudioMixer parent)
    {
        _master = parent._master;
        parent._groupVolume.CopyTo(_groupVolume, 0);
        Span<float> own = _sum.AsSpan(0, frames * 2);
        Mix(own, frames);
        for (int i = 0; i < own.Length; i++)
        {
            into[i] += own[i];
        }
    }

    /// <summary>Pan gain of a sound in the middle (equal power).</summary>
    private static float Center => MathF.Sqrt(0.5f);

    private static float Volume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static float Toward(float from, float to, float by) => from < to ? MathF.Min(to, from + by) : MathF.Max(to, from - by);

    private float GroupGain(AudioGroup group)
    {
        float pause = group == AudioGroup.Interface ? 1f : _pause;
        return _master * _groupVolume[(int)group] * pause;
    }

    private void UpdateDuck(float seconds)
    {
        if (_duckRequested)
        {
            _duck = DuckLevel;
            _duckRequested = false;
        }
        else if (!Paused)
        {
            _duck = Toward(_duck, 1f, seconds * (1f - DuckLevel) / DuckRecovery);
        }
    }

    private bool Start(SoundCue cue, float volume, float panLeft, float panRight)
    {
        AudioClip? clip = cue.Clip;
        float gain = Volume(cue.Volume) * Volume(volume);
        if (Silenced || clip is null || clip.Samples.Length == 0 || gain <= 0f)
        {
            return false;
        }
        long begin = Stopwatch.GetTimestamp();
        try
        {
            if (cue.DucksMusic)
            {
                _duckRequested = true;
            }
            int slot = PickSlot(cue, clip, gain);
            if (slot < 0)
            {
                return slot == Merged;
            }
            if (_voices[slot].Clip is not null && _voices[slot].Mixed)
            {
                Release(slot);
            }
            float pitch = 1f + _random.Range(-1f, 1f) * Math.Clamp(cue.PitchVariation, 0f, 0.5f);
            _voices[slot] = new MixVoice
            {
                Clip = clip,
                Step = clip.SampleRate / (double)SampleRate * pitch,
                Gain = gain,
                PanLeft = panLeft,
                PanRight = panRight,
                Group = cue.Group,
                Priority = cue.Priority,
                Started = _sample,
            };
            return true;
        }
        finally
        {
            BusyTicks += Stopwatch.GetTimestamp() - begin;
        }
    }

    private const int Merged = -2;

    /// <summary>Moves a sounding voice to the tails, where the next block fades it out.</summary>
    private void Release(int slot)
    {
        for (int i = 0; i < _tails.Length; i++)
        {
            if (_tails[i].Clip is null)
            {
                _tails[i] = _voices[slot];
                return;
            }
        }
    }

    /// <summary>
    /// The voice a play goes to: merged into a voice of the same clip that has only just started;
    /// else the oldest of the clip's voices once it has its cap; else a free voice; else the
    /// oldest of the lowest priority not above the play's own. -1: the play is dropped.
    /// </summary>
    private int PickSlot(SoundCue cue, AudioClip clip, float gain)
    {
        long window = (long)(MergeWindow * SampleRate);
        int instances = 0;
        int oldestOwn = -1;
        int free = -1;
        int weakest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref MixVoice v = ref _voices[i];
            if (v.Clip is null)
            {
                free = free < 0 ? i : free;
                continue;
            }
            if (ReferenceEquals(v.Clip, clip))
            {
                if (_sample - v.Started <= window)
                {
                    v.Gain = MathF.Min(v.Gain + gain * MergeBoost, MathF.Max(v.Gain, gain * MaxMergedGain));
                    return Merged;
                }
                instances++;
                if (oldestOwn < 0 || v.Started < _voices[oldestOwn].Started)
                {
                    oldestOwn = i;
                }
            }
            if (v.Priority <= cue.Priority &&
                (weakest < 0 || v.Priority < _voices[weakest].Priority ||
                 (v.Priority == _voices[weakest].Priority && v.Started < _voices[weakest].Started)))
            {
                weakest = i;
            }
        }
        if (instances >= Math.Max(1, cue.MaxInstances))
        {
            return oldestOwn;
        }
        return free >= 0 ? free : weakest;
    }

    /// <summary>The limited sum to 16-bit samples, noting the loudest.</summary>
    private void Limit(int frames)
    {
        _limiter.Process(_sum.AsSpan(0, frames * 2));
        if (_limiter.LastBlockSilent)
        {
            _out.AsSpan(0, frames * 2).Clear();
            return;
        }
        Peak = ToShorts(_sum.AsSpan(0, frames * 2), _out, Peak);
    }

    /// <summary>Rounds the samples to 16 bits (to even, as MathF.Round does) and returns the loudest of them and <paramref name="peak"/>.</summary>
    internal static float ToShorts(ReadOnlySpan<float> samples, Span<short> output, float peak, bool vector = true)
    {
        const int Lanes = 16;
        int i = 0;
        if (vector && Avx2.IsSupported && !float.IsNaN(peak))
        {
            ref float from = ref MemoryMarshal.GetReference(samples);
            ref short to = ref MemoryMarshal.GetReference(output[..samples.Length]);
            var scale = Vector256.Create(ShortScale);
            Vector256<float> loudest = Vector256.Create(peak);
            Vector256<float> numbers = Vector256<float>.AllBitsSet;
            for (; i <= samples.Length - Lanes; i += Lanes)
            {
                Vector256<float> a = Vector256.LoadUnsafe(ref from, (nuint)i);
                Vector256<float> b = Vector256.LoadUnsafe(ref from, (nuint)i + 8);
                loudest = Avx.Max(loudest, Avx.Max(Vector256.Abs(a), Vector256.Abs(b)));
                numbers &= Vector256.Equals(a, a) & Vector256.Equals(b, b);
                // Converting rounds to nearest, ties to even; packing interleaves the halves, the permute puts them back in order.
                Vector256<short> packed = Avx2.PackSignedSaturate(Avx.ConvertToVector256Int32(a * scale), Avx.ConvertToVector256Int32(b * scale));
                Avx2.Permute4x64(packed.AsInt64(), 0b11_01_10_00).AsInt16().StoreUnsafe(ref to, (nuint)i);
            }
            if (numbers.ExtractMostSignificantBits() == 0xFFu)
            {
                for (int k = 0; k < Vector256<float>.Count; k++)
                {
                    peak = MathF.Max(peak, loudest[k]);
                }
            }
            else
            {
                // A sample that is not a number makes the peak one: the plain loop does that, as it always has.
                i = 0;
            }
        }
        for (; i < samples.Length; i++)
        {
            float v = samples[i];
            peak = MathF.Max(peak, MathF.Abs(v));
            output[i] = (short)MathF.Round(v * ShortScale);
        }
        return peak;
    }
}
