namespace FuseArena.Engine;

/// <summary>Where the mixed sound goes each frame: a sound device, a file.</summary>
public interface IAudioSink
{
    /// <summary>One frame's mix: interleaved 16-bit stereo at the mixer's sample rate.</summary>
    void Write(ReadOnlySpan<short> interleaved);
}
