using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The on-screen throw button. A press with empty hands summons a lit bomb and starts the
/// cooldown; a press with a bomb in hand (or during the cooldown) goes to the throw. The
/// radial fill shows the cooldown filling up, and stays full while a bomb is held.
/// </summary>
public sealed class ShootButton : Component
{
    public CharacherController? contr;

    /// <summary>Seconds of cooldown after a summon; must be greater than 0.</summary>
    public float coolDown = 1f;

    [RuntimeState]
    public float timer;

    public Rgba primaryColor = new(1f, 0.55f, 0.15f);

    public Rgba secondaryColor = new(1f, 0.25f, 0.2f);

    [Wired]
    public UiImage? image;

    public GameEvent shootEvent = new();

    public GameEvent tryPush = new();

    [RuntimeState]
    public bool lockShoot;

    public void Shoot()
    {
        if (contr is null || contr.isDead || contr.isFreeze)
        {
            return;
        }
        if (HasBomb || lockShoot)
        {
            tryPush.Invoke();
            return;
        }
        if (image is not null)
        {
            image.FillAmount = 0f;
        }
        lockShoot = true;
        timer = coolDown;
        shootEvent.Invoke();
    }

    protected override void OnUpdate()
    {
        if (contr is null)
        {
            return;
        }
        bool hasBomb = HasBomb;
        if (contr.isDead || contr.isFreeze || hasBomb)
        {
            timer = coolDown;
            if (image is not null)
            {
                if (hasBomb)
                {
                    image.FillAmount = 1f;
                    image.Color = secondaryColor;
                }
                else
                {
                    image.FillAmount = 0f;
                }
            }
            return;
        }
        timer -= Time.DeltaTime;
        if (image is not null)
        {
            image.FillAmount = coolDown > 0f ? Math.Clamp(1f - timer / coolDown, 0f, 1f) : 1f;
            // The cooldown's colour tells it from the fuse's on the same button, so it follows the player's palette.
            image.Color = Palette.Of(Host).Recolour(primaryColor);
        }
        if (timer <= 0f)
        {
            lockShoot = false;
        }
    }

    private bool HasBomb => contr?.bombTaker is { } taker && taker.hasBomb;
}
