namespace FuseArena.Engine;

/// <summary>One clip sounding in the mixer: where it is in the clip, how fast it moves, how loud on each side.</summary>
internal struct MixVoice
{
    /// <summary>Null when the voice is free.</summary>
    public AudioClip? Clip;

    /// <summary>Read position in the clip's samples.</summary>
    public double Position;

    /// <summary>Clip samples advanced per output sample: sample-rate ratio times pitch.</summary>
    public double Step;

    /// <summary>The play's own loudness: cue volume, distance fall-off and merged repeats.</summary>
    public float Gain;

    public float PanLeft;

    public float PanRight;

    /// <summary>Gains reached at the end of the last block; the next block ramps from them to avoid clicks.</summary>
    public float LastLeft;

    public float LastRight;

    /// <summary>False until the first block: a new voice starts at its gain rather than ramping up from nothing.</summary>
    public bool Mixed;

    public AudioGroup Group;

    public int Priority;

    /// <summary>Output sample at which the voice started.</summary>
    public long Started;

    public bool Loop;

    /// <summary>Music only: the cross-fade level now and where it is heading.</summary>
    public float Fade;

    public float FadeTarget;
}
