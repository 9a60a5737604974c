using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Turns the player's input into steering: the on-screen stick while it is held, else the
/// "Horizontal" and "Vertical" axes (keyboard and pad), else a stop that keeps the facing. It
/// also shows the arrow over the player while a bomb is ready, and publishes the player's
/// character to the rest of the game.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>How far, in canvas units, the stick's handle travels for full speed.</summary>
    public const float HandleRange = 100f;

#pragma warning disable CA2211 // The player's character is one for the whole process; each new scene's controller resets it.
    public static CharacherController? main;
#pragma warning restore CA2211

    /// <summary>The stick's handle; shown only while the stick is held.</summary>
    [Wired]
    public Transform? handle;

    [Wired]
    public CharacherController? controller;

    /// <summary>The marker over the player's head while a bomb is ready.</summary>
    [Wired]
    public SceneObject? arrow;

    [RuntimeState]
    private UiRect? _handleRect;

    protected override void OnWake()
    {
        main = controller;
        _handleRect = handle?.Owner.GetComponent<UiRect>();
    }

    protected override void OnUpdate()
    {
        if (controller is null)
        {
            return;
        }
        if (handle is not null && handle.Owner.ActiveInHierarchy)
        {
            // A UI element's local position is its offset from the centre of its parent, the stick's base.
            Vec2 local = _handleRect is not null ? _handleRect.AnchoredPosition : new Vec2(handle.LocalPosition.X, handle.LocalPosition.Y);
            controller.move = new Vec2(local.X / HandleRange, local.Y / HandleRange);
            controller.blockRotation = false;
        }
        else
        {
            float h = Input.GetAxis("Horizontal");
            float v = Input.GetAxis("Vertical");
            if (h != 0f || v != 0f)
            {
                controller.move = new Vec2(h, v);
                controller.blockRotation = false;
            }
            else
            {
                controller.move = Vec2.Zero;
                controller.blockRotation = true;
            }
        }

        if (arrow is null)
        {
            return;
        }
        if (controller.isDead)
        {
            arrow.SetActive(false);
            return;
        }
        bool ready = controller.isBombReady;
        if (!arrow.ActiveSelf && ready)
        {
            arrow.SetActive(true);
        }
        else if (arrow.ActiveSelf && !ready)
        {
            arrow.SetActive(false);
        }
    }
}
