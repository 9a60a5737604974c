using System.Globalization;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// A multiplier zone: it rises out of the floor, stands for its life and sinks back, splitting
/// every thrown bomb that passes through it into its multiplier of bombs, then gives its point
/// back to the level.
/// </summary>
public sealed class BonusController : Component
{
    /// <summary>Local height, below its point, that a zone rises from and sinks back to.</summary>
    public const float BuriedHeight = -4f;

    /// <summary>Seconds the rise takes, and the sink.</summary>
    public const float MoveTime = 0.5f;

    /// <summary>Local height above which the label shows: the gate's top has come out of the floor.</summary>
    private const float LabelHeight = -1f;

    public Label? text;

    [RuntimeState]
    public int multipler;

    public MeshRenderer? meshRender;

    [RuntimeState]
    public float timeLife;

    [RuntimeState]
    public float height;

    public void Init(int mult, float _timeLife, float heightNorm)
    {
        multipler = mult;
        timeLife = _timeLife;
        if (text is not null)
        {
            text.Text = "x" + mult.ToString(CultureInfo.InvariantCulture);
        }
        height = heightNorm;
        GameSounds.GateUp.PlayAt(this, Transform.Position);
        _ = Anim();
    }

    /// <summary>The rise; its first step runs inside <see cref="Init"/>, so a new zone starts near the bottom.</summary>
    public async FrameTask Anim()
    {
        float t = MoveTime;
        while (t > 0f)
        {
            t -= Time.DeltaTime;
            SetHeight(Lerp(BuriedHeight, height, 1f - 2f * t));
            await NextFrame(Resume.BeforeUpdate);
        }
        _ = TimerDie();
    }

    /// <summary>The stand and the sink; at the end the point goes back to the level and the zone goes.</summary>
    public async FrameTask TimerDie()
    {
        while (timeLife > 0f)
        {
            timeLife -= Time.DeltaTime;
            await NextFrame(Resume.BeforeUpdate);
        }
        float t = MoveTime;
        while (t > 0f)
        {
            t -= Time.DeltaTime;
            SetHeight(Lerp(BuriedHeight, height, 2f * t));
            await NextFrame(Resume.BeforeUpdate);
        }
        if (Transform.Parent is { } point)
        {
            GameManager.Main?.CurrentLevel?.GiveBackXZone(point);
        }
        Owner.Destroy();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Owner.GetComponent<BombController>() is { isNoTrigered: false } bomb)
        {
            Split(bomb);
        }
    }

    /// <summary>The one moment a bomb is split by this zone.</summary>
    private void Split(BombController bomb)
    {
        GameSounds.ZoneSplit.PlayAt(this, bomb.Transform.Position);
        bomb.MultipleBomb(multipler);
    }

    private void SetHeight(float y)
    {
        Vec3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vec3(p.X, y, p.Z);
        // The label is drawn over the scene, so it waits until the gate is out of the floor.
        text?.Transform.Parent?.Owner.SetActive(y > LabelHeight);
    }

    // The ends are returned as they are, so a rise ends exactly at its height and a sink exactly at the bottom.
    private static float Lerp(float a, float b, float u) => u >= 1f ? b : u <= 0f ? a : a + (b - a) * u;
}
