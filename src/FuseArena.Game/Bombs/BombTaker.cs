using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The place in a character's hand where a bomb is held. An enemy's holder refills itself with a
/// simple bomb every few seconds while the hand is empty and the character stands; the player's
/// holder is filled only by the throw button and by pickups.
/// </summary>
public sealed class BombTaker : Component
{
    public bool isPlayer;

    /// <summary>The character whose hand this is; it sets itself here before its first frame.</summary>
    public IBombHolderOwner? character;

    /// <summary>Bomb templates indexed by kind.</summary>
    public BombController[] bombSpawn = [];

    /// <summary>Refill delay bounds in milliseconds.</summary>
    public int MinTime;

    public int MaxTime;

    [Wired]
    public Transform anchoredBomb = null!;

    /// <summary>The bomb last put into the hand; the character clears it when it throws.</summary>
    public BombController? bomb;

    public float timer;

    /// <summary>Something hangs under the anchor: that, not <see cref="bomb"/>, is what counts as holding a bomb.</summary>
    public bool hasBomb => anchoredBomb is not null && anchoredBomb.ChildCount > 0;

    protected override void OnStart()
    {
        if (!isPlayer)
        {
            _ = SpawnBomb();
        }
    }

    public void ResetTimer() => timer = Random.Range(MinTime / 1000f, MaxTime / 1000f);

    /// <summary>The refill routine of an enemy's hand; it runs as long as the holder exists.</summary>
    public async FrameTask SpawnBomb()
    {
        ResetTimer();
        int instantRounds = 0;
        while (true)
        {
            if (timer > 0f)
            {
                timer -= Time.DeltaTime;
                instantRounds = 0;
                await NextFrame(Resume.BeforeUpdate);
                continue;
            }
            if (!hasBomb && character?.isDead != true)
            {
                SpawnTypeBomb(TypeBonusBomb.Simple);
            }
            ResetTimer();
            // Delays that never wait (both bounds 0 or less) would spin forever inside one frame.
            if (++instantRounds >= 2 && !(timer > 0f))
            {
                await NextFrame(Resume.BeforeUpdate);
            }
        }
    }

    /// <summary>Puts a new bomb of the kind into the hand, removing the held one unexploded.</summary>
    public void TakeBomb(TypeBonusBomb type)
    {
        if (bomb is not null && bomb.Owner.IsAlive && !bomb.Owner.IsDestroying)
        {
            bomb.Owner.Destroy();
        }
        SpawnTypeBomb(type);
    }

    /// <summary>Makes a bomb of the kind under the anchor, whatever the hand already holds.</summary>
    public void SpawnTypeBomb(TypeBonusBomb type)
    {
        int i = (int)type;
        if ((uint)i >= (uint)bombSpawn.Length || bombSpawn[i] is not { } template)
        {
            Log.Once($"bombtaker.missing.{i}", LogLevel.Warning, $"{Owner.Name}: no bomb template for {type}");
            return;
        }
        SceneObject copy = Instantiate(template.Owner, anchoredBomb.Position, template.Owner.Transform.Rotation, anchoredBomb);
        bomb = copy.GetComponent<BombController>();
        bomb?.PrepareFuse();
        copy.Transform.LocalPosition = Vec3.Zero;
    }
}
