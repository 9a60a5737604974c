using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>Makes one shared audio source reachable from anywhere: every explosion sounds through it.</summary>
public sealed class AudioStarter : Component
{
    /// <summary>The audio source on the object of the last AudioStarter to start; outlives a scene reload.</summary>
    public static AudioSource? source { get; private set; }

    protected override void OnStart() => source = GetComponent<AudioSource>();
}
