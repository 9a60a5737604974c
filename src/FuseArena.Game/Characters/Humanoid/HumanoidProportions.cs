namespace FuseArena.Game;

/// <summary>The lengths and thicknesses of one humanoid build, in world units; the standard figure stands about two units tall.</summary>
public sealed class HumanoidProportions
{
    public HumanoidProportions(HumanoidBuild build)
    {
        float h = build.Height;
        float w = build.Width;
        float t = build.Limbs;
        Thigh = 0.40f * h;
        Shin = 0.40f * h;
        HipDrop = 0.06f * h;
        HipsHeight = AnkleHeight + Shin + Thigh + HipDrop;
        HipSpread = 0.11f * w;
        HipsRadius = 0.15f * w;
        SpineUp = 0.12f * h;
        SpineRadius = 0.165f * w;
        ChestUp = 0.18f * h;
        ChestRadius = 0.2f * w;
        ChestLength = 0.44f * h;
        NeckUp = 0.30f * h;
        HeadRadius = 0.23f * build.HeadSize;
        UpperArmRadius = 0.065f * t;
        LowerArmRadius = 0.057f * t;
        HandRadius = 0.072f * MathF.Sqrt(t);
        ShoulderSpread = ChestRadius + UpperArmRadius * 0.9f;
        ShoulderUp = 0.21f * h;
        UpperArm = 0.28f * h;
        LowerArm = 0.26f * h;
        ThighRadius = 0.085f * t;
        ShinRadius = 0.072f * t;
        FootWidth = 0.13f * MathF.Max(t, 0.9f);
        FootLength = 0.25f * MathF.Sqrt(h);
    }

    /// <summary>Height of the ankle joint above the soles.</summary>
    public float AnkleHeight => 0.09f;

    public float Thigh { get; }

    public float Shin { get; }

    public float HipDrop { get; }

    /// <summary>Height of the hips bone above the floor at rest.</summary>
    public float HipsHeight { get; }

    public float HipSpread { get; }

    public float HipsRadius { get; }

    public float SpineUp { get; }

    public float SpineRadius { get; }

    public float ChestUp { get; }

    public float ChestRadius { get; }

    public float ChestLength { get; }

    public float NeckUp { get; }

    public float HeadRadius { get; }

    /// <summary>Height of the head's centre above the head bone.</summary>
    public float HeadCenter => HeadRadius * 0.96f;

    public float UpperArmRadius { get; }

    public float LowerArmRadius { get; }

    public float HandRadius { get; }

    public float ShoulderSpread { get; }

    public float ShoulderUp { get; }

    public float UpperArm { get; }

    public float LowerArm { get; }

    public float ThighRadius { get; }

    public float ShinRadius { get; }

    public float FootWidth { get; }

    public float FootLength { get; }

    /// <summary>Height of the top of the head above the floor at rest.</summary>
    public float TopOfHead => HipsHeight + SpineUp + ChestUp + NeckUp + HeadCenter + HeadRadius;
}
