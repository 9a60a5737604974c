namespace FuseArena.Game;

/// <summary>What one scene's loop sounds like: tempo, key, chords, which voices play and how busy the tune is.</summary>
internal sealed record MusicStyle(
    string Name,
    float Bpm,
    int Key,
    bool Minor,
    int[] Chords,
    bool BellLead,
    bool FullDrums,
    bool WalkingBass,
    float TuneDensity,
    int Seed);
