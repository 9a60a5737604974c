namespace FuseArena.Engine;

/// <summary>
/// A component on an animator's object that aims the look-at each frame: called after the pose is
/// applied and before the head and chest turn, so the values it sets take effect in the same frame.
/// </summary>
public interface IAnimatorLookAtPass
{
    void OnLookAtPass(Animator animator);
}
