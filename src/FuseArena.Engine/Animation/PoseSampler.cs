namespace FuseArena.Engine;

/// <summary>Code that writes a pose for a phase in [0, 1] of a clip.</summary>
public delegate void PoseSampler(float phase, Pose pose);
