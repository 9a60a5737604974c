using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A character's surprises: a shield and a speed burst that end together on one shared timer,
/// and an extra life kept until it is used. Each active surprise shows its marker.
/// </summary>
public sealed class CharacherSurprise : Component
{
    /// <summary>Shown while the shield lasts.</summary>
    public SceneObject? shieldObj;

    /// <summary>Shown while the speed burst lasts.</summary>
    public SceneObject? speedUpObj;

    /// <summary>Shown while the character holds an extra life.</summary>
    public SceneObject? extraLifeObj;

    [RuntimeState]
    public bool shield;

    [RuntimeState]
    public bool speedUp;

    private bool extraLife;

    /// <summary>How fast the character runs while the speed burst lasts, in units per second.</summary>
    public float speedUpSpeed;

    /// <summary>Seconds left of the shield and of the speed burst: one timer for both.</summary>
    [RuntimeState]
    public float timerSurprise;

    public bool ExtraLife
    {
        get => extraLife;
        set
        {
            extraLife = value;
            extraLifeObj?.SetActive(value);
        }
    }

    /// <summary>The one moment a character gains a surprise; a new shield or burst replaces the time left.</summary>
    public void TakeSurprise(TypeSurprise surprise)
    {
        switch (surprise)
        {
            case TypeSurprise.Shield:
                shieldObj?.SetActive(true);
                shield = true;
                timerSurprise = SurpriseBox.GetTimer(TypeSurprise.Shield);
                break;
            case TypeSurprise.SpeedUp:
                speedUpObj?.SetActive(true);
                speedUp = true;
                timerSurprise = SurpriseBox.GetTimer(TypeSurprise.SpeedUp);
                break;
            case TypeSurprise.ExtraLife:
                ExtraLife = true;
                break;
        }
    }

    // The trail's particles get their room now, so the first burst of speed allocates nothing.
    protected override void OnStart() => speedUpObj?.GetComponent<ParticleSystem>()?.Reserve();

    protected override void OnUpdate()
    {
        timerSurprise -= Time.DeltaTime;
        if (timerSurprise <= 0f)
        {
            shield = false;
            speedUp = false;
            shieldObj?.SetActive(false);
            speedUpObj?.SetActive(false);
        }
    }
}
