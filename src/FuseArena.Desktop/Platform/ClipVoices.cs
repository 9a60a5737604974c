using Raylib_cs;

namespace FuseArena.Desktop.Platform;

/// <summary>A clip loaded as a sound plus aliases of it, so the same clip can overlap itself a few times.</summary>
internal sealed class ClipVoices
{
    public const int MaxVoices = 4;

    private readonly Sound[] _voices = new Sound[MaxVoices];
    private int _count;
    private int _next;

    public ClipVoices(Sound sound)
    {
        _voices[0] = sound;
        _count = 1;
    }

    /// <summary>A voice that is free, else a new alias, else the one that has played longest.</summary>
    public Sound NextVoice()
    {
        for (int i = 0; i < _count; i++)
        {
            if (!Raylib.IsSoundPlaying(_voices[i]))
            {
                return _voices[i];
            }
        }
        if (_count < MaxVoices)
        {
            Sound alias = Raylib.LoadSoundAlias(_voices[0]);
            if (Raylib.IsSoundValid(alias))
            {
                _voices[_count++] = alias;
                return alias;
            }
        }
        Sound oldest = _voices[_next];
        _next = (_next + 1) % _count;
        return oldest;
    }

    public void Unload()
    {
        for (int i = _count - 1; i >= 1; i--)
        {
            Raylib.UnloadSoundAlias(_voices[i]);
        }
        Raylib.UnloadSound(_voices[0]);
        _count = 0;
    }
}
