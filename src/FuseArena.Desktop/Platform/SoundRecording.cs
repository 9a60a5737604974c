using FuseArena.Engine;

namespace FuseArena.Desktop.Platform;

/// <summary>The run's mix written to a WAV file, for the window and a run without one alike.</summary>
internal static class SoundRecording
{
    /// <summary>Starts recording when a file was asked for; a file that cannot be made, or a write that fails later, is said once as it happens and the run goes on.</summary>
    public static WavFileSink? Start(GameHost host, string? path)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (path is null)
        {
            return null;
        }
        WavFileSink? sink = WavFileSink.Create(path, out string? error, host.Log.Warn);
        if (sink is null)
        {
            host.Log.Warn(error!);
            return null;
        }
        host.Mixer.AddSink(sink);
        return sink;
    }

    public static void Stop(GameHost host, WavFileSink? sink)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (sink is null)
        {
            return;
        }
        host.Mixer.RemoveSink(sink);
        sink.Dispose();
        // A failure was said as it happened.
        if (sink.Failure is null)
        {
            host.Log.Info($"saved {sink.Path}");
        }
    }
}
