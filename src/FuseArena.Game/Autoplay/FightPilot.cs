using FightDemo;
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Plays the fight scene on the bot pad: walks to the nearest brawler still on its feet and, once
/// in reach, punches, with now and then a kick.
/// </summary>
internal sealed class FightPilot
{
    /// <summary>Near enough to strike, metres.</summary>
    public const float StrikeReach = 1.4f;

    /// <summary>Seconds between two strikes.</summary>
    public const float StrikeInterval = 0.45f;

    /// <summary>Share of strikes that are kicks.</summary>
    public const float KickShare = 0.25f;

    /// <summary>Seconds between two looks for who is still standing.</summary>
    private const float RescanInterval = 1f;

    private readonly GameRandom _random;
    private readonly List<HitController> _enemies = [];
    private Scene? _scene;
    private float _rescan;
    private float _strike;
    private PadButton? _down;

    public FightPilot(int seed) => _random = new GameRandom(GameRandom.MixSeeds(seed, 0xf16));

    public void Steer(Scene scene, InputState input, float dt)
    {
        if (_scene != scene)
        {
            _scene = scene;
            _rescan = 0f;
            _strike = 0f;
        }
        // A strike goes on the button's release: the button held down last frame is let go now.
        if (_down is { } held)
        {
            input.SetBotButton(held, false);
            _down = null;
        }
        _rescan -= dt;
        if (_rescan <= 0f)
        {
            _rescan = RescanInterval;
            _enemies.Clear();
            foreach (SceneObject o in scene.FindObjectsWithTag(FightNames.EnemyTag))
            {
                if (o.GetComponent<HitController>() is { } h)
                {
                    _enemies.Add(h);
                }
            }
        }
        FighterController? me = FighterController.Main;
        if (me is null || me.Owner.Scene != scene || me.hitController is not { dead: false })
        {
            input.SetBotStick(Vec2.Zero);
            return;
        }
        Vec3 at = me.Transform.Position;
        HitController? target = null;
        float best = float.MaxValue;
        foreach (HitController e in _enemies)
        {
            float d = Vec3.Distance(e.Transform.Position, at);
            if (!e.dead && e.Owner.ActiveInHierarchy && d < best)
            {
                best = d;
                target = e;
            }
        }
        if (target is null)
        {
            input.SetBotStick(Vec2.Zero);
            return;
        }
        Vec2 to = (target.Transform.Position - at).Flat();
        if (best > StrikeReach)
        {
            input.SetBotStick(to.Normalized());
            return;
        }
        input.SetBotStick(Vec2.Zero);
        _strike -= dt;
        if (_strike <= 0f && _down is null)
        {
            _strike = StrikeInterval;
            PadButton strike = _random.Value < KickShare ? Button(input, GameControls.Kick, PadButton.Y) : Button(input, GameControls.Punch, PadButton.X);
            input.SetBotButton(strike, true);
            _down = strike;
        }
    }

    private static PadButton Button(InputState input, string action, PadButton fallback) => input.Bindings.Find(action)?.Pad ?? fallback;
}
