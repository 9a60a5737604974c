using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Shows one character model at a time on the platform and switches its animation; the scene's
/// buttons and keys call the public operations. A newly shown model starts in the looping
/// animation chosen last, never in a one-shot attack.
/// </summary>
public sealed class AnimationPreview : Component
{
    public const string SwitchParameter = "Switch";
    public const string AttackTrigger = "Attack";

    public List<SceneObject> AllHumans = [];
    public int Id;
    public SceneObject? CurrentHumanGO;
    public int animClipId;
    public Animator? currentAnimator;
    public Transform? platform;

    protected override void OnStart()
    {
        animClipId = 0;
        Id = 0;
        StartHuman();
    }

    /// <summary>Replaces the shown copy with a fresh copy of model <see cref="Id"/>.</summary>
    public void StartHuman()
    {
        if (Id < 0 || Id >= AllHumans.Count)
        {
            throw new InvalidOperationException(
                $"AnimationPreview on '{Owner.Name}': model {Id} asked for, but AllHumans holds {AllHumans.Count}");
        }
        if (platform is null)
        {
            throw new InvalidOperationException($"AnimationPreview on '{Owner.Name}': no platform to place the models on");
        }
        // Destroying first means two steps in one frame still leave a single copy once the frame ends.
        if (SceneObject.Exists(CurrentHumanGO) && !CurrentHumanGO!.IsDestroying)
        {
            CurrentHumanGO.Destroy();
        }
        CurrentHumanGO = Instantiate(AllHumans[Id], platform.Position, platform.Rotation, platform);
        currentAnimator = CurrentHumanGO.GetComponent<Animator>();
        currentAnimator?.SetInteger(SwitchParameter, animClipId);
    }

    public void NextHuman()
    {
        Id++;
        if (Id >= AllHumans.Count)
        {
            Id = 0;
        }
        StartHuman();
    }

    public void PreviousHuman()
    {
        Id--;
        if (Id < 0)
        {
            Id = AllHumans.Count - 1;
        }
        StartHuman();
    }

    public void AnimStand() => SetClip(0);

    public void AnimWalk() => SetClip(1);

    public void AnimJump() => SetClip(2);

    public void AnimStandAttack() => SetClip(3);

    /// <summary>Plays the attack once; the chosen looping animation stays what new models start in.</summary>
    public void AnimAttack() => currentAnimator?.SetTrigger(AttackTrigger);

    private void SetClip(int clip)
    {
        animClipId = clip;
        currentAnimator?.SetInteger(SwitchParameter, clip);
    }
}
