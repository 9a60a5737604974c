namespace FuseArena.Engine;

/// <summary>
/// Mixes a character's animation with its ragdoll: in an animated state the bone bodies follow
/// the pose as kinematic bodies, in a limp state they fall freely. Characters name a state and
/// rely on the root bone's body.
/// </summary>
public sealed class RagdollMixer : Component
{
    /// <summary>The states this character knows; asking for another is reported once and ignored.</summary>
    public string[] states = ["default", "hit", "dead"];

    /// <summary>The states in which the bones are physical.</summary>
    public string[] limpStates = ["hit", "dead"];

    /// <summary>Seconds to blend from the physical pose back to the animation.</summary>
    public float blendBackTime = 0.5f;

    /// <summary>The ragdoll's root bone (the hips); its position is the character's location.</summary>
    public Rigidbody? rootBody;

    /// <summary>Every bone body, the root included.</summary>
    public Rigidbody[] bones = [];

    [RuntimeState]
    public string currentState = "default";

    public Rigidbody? RootBody => rootBody;

    public string CurrentState => currentState;

    public bool IsLimp => Array.IndexOf(limpStates, currentState) >= 0;

    /// <summary>Starts a blend into a named state.</summary>
    public void BlendToState(string stateName)
    {
        if (Array.IndexOf(states, stateName) < 0)
        {
            Log.Once($"ragdoll-state:{stateName}", LogLevel.Warning, $"'{Owner.Name}' has no ragdoll state \"{stateName}\"");
            return;
        }
        currentState = stateName;
        bool limp = IsLimp;
        for (int i = 0; i < bones.Length; i++)
        {
            Rigidbody? b = bones[i];
            if (b is not null)
            {
                b.IsKinematic = !limp;
            }
        }
    }

    /// <summary>True when every bone moves and turns slower than the given speeds.</summary>
    public bool IsAtRest(float maxSpeed = 0.4f, float maxAngularSpeed = 2f)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            Rigidbody? b = bones[i];
            if (b is null)
            {
                continue;
            }
            if (b.Velocity.Length() > maxSpeed || b.AngularVelocity.Length() > maxAngularSpeed)
            {
                return false;
            }
        }
        return true;
    }
}
