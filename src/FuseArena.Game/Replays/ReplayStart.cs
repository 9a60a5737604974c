/*
 * Moves the state a scene starts from between a running host, a value in memory and a replay's
 * bytes. Capture copies it out of one host, Write lays it down, Read rebuilds it from the current
 * or an earlier format and refuses values that fail its checks, and ApplyTo puts it into another
 * host before that host loads the scene. The bytes carry no field names for these members, so the
 * order of calls in Write and its helpers is the layout, and Read and its helpers must follow it
 * step for step. Part of the state lives in static members of GameManager, which ApplyTo
 * overwrites along with the host's own.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// Everything a scene's build and its frames read that outlives scene loads, taken the moment
/// the old scene is gone: the random sequence, the clocks and time-scale factors, the input's
/// carried latch and last laid-down frame, the run's tallies, the store, the flow's static state,
/// the session's level pick and hints, the key bindings and the overlay's view of the window.
/// A fresh host that takes it up builds the same scene and, fed the same frames, plays the same game.
/// </summary>
public sealed record ReplayStart
{
    /// <summary>The shortest and longest fixed step and the most steps a frame a replay may ask a host for, in seconds and steps: well round the game's own.</summary>
    public const float MinFixedStep = 0.001f;

    /// <summary>
    /// Both bounds are themselves accepted by Read: a step of 0.25 passes and one of 0.3 is
    /// refused.
    /// </summary>
    public const float MaxFixedStep = 0.25f;

    /// <summary>
    /// Read takes 1 to 64 steps, so a file that asks for 0 or 65 is refused.
    /// </summary>
    public const int MaxStepsPerFrame = 64;

    /// <summary>The first format that keeps pads 1 to 3 and every pad's own latch.</summary>
    public const int PadsFormat = 3;

    /// <summary>
    /// Read accepts only the Game, Fight and Party scenes here. ApplyTo does not load the scene;
    /// its caller does that afterwards with this value still at hand.
    /// </summary>
    public int Scene { get; init; }

    public RandomState Random { get; init; }

    public required TimeState Time { get; init; }

    public InputFrame Frame { get; init; }

    public required InputLatch Latch { get; init; }

    public IReadOnlyList<KeyValuePair<string, long>> Counters { get; init; } = [];

    public IReadOnlyList<KeyValuePair<string, int>> Prefs { get; init; } = [];

    public int LevelId { get; init; }

    public bool IsStarted { get; init; }

    public GameState GameState { get; init; }

    /// <summary>
    /// Stays at -1 unless set, which keeps "none" apart from level 0; it is written as a signed
    /// number for that reason.
    /// </summary>
    public int PendingLevel { get; init; } = -1;

    public int HintsDone { get; init; }

    public bool Capturing { get; init; }

    public long CaptureEndedFrame { get; init; } = -1;

    public bool HadFocus { get; init; }

    /// <summary>The daily challenge being played, which the scene builds its level from; null outside one.</summary>
    public DailyChallenge? Daily { get; init; }

    public bool Hidden { get; init; }

    /// <summary>The settings a replay keeps (<see cref="ReplaySettings"/>), by name, as the session held them.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Settings { get; init; } = [];

    /// <summary>The party whose match this scene begins, as it stood; null outside a party.</summary>
    public PartyStart? Party { get; init; }

    /// <summary>The bindings the host's table held and those the settings will load into it, each only where it differs from the defaults.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> LiveBindings { get; init; } = [];

    /// <summary>
    /// Kept apart from LiveBindings because the table in use and the settings can differ when the
    /// scene begins. ApplyTo puts this list into the settings and the other into the host's input
    /// table.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, string>> SavedBindings { get; init; } = [];

    /// <summary>Reads the state of a host about to build the scene of <paramref name="scene"/>; changes nothing.</summary>
    public static ReplayStart Capture(GameHost host, int scene)
    {
        ArgumentNullException.ThrowIfNull(host);
        GameSession session = GameSession.Of(host);
        var frame = new InputFrame();
        host.Input.ReadFrame(ref frame);
        // The defaults are worked out once and serve both comparisons below, so the live and the
        // saved bindings are measured against the same table.
        Dictionary<string, string> defaults = DefaultBindings();
        SocialOverlay social = HostServices.Of(host).Social;
        // Lists are spread into new collections, so counters or prefs that change after this
        // moment do not change the start. A party is taken only when the scene being built is the
        // party scene; a session that still holds one while a level or fight begins is recorded
        // with null.
        return new ReplayStart
        {
            Scene = scene,
            Random = host.Random.State,
            Time = host.Time.State,
            Frame = frame,
            Latch = host.Input.ReadLatch(),
            Counters = [.. host.Counters.Values],
            Prefs = [.. host.Prefs.Values],
            LevelId = GameManager.levelId,
            IsStarted = GameManager.isStarted,
            GameState = GameManager.gameState,
            PendingLevel = session.PendingLevel,
            HintsDone = session.HintsDone,
            Capturing = session.Capturing,
            CaptureEndedFrame = session.CaptureEndedFrame,
            HadFocus = social.HadFocus,
            Daily = session.Daily,
            Hidden = social.IsGameHidden,
            Settings = ReplaySettings.Take(session.Settings),
            Party = scene == GameScenes.Party && session.Party is { } party ? PartyStart.Of(party) : null,
            LiveBindings = Differing(host.Input.Bindings.Save(), defaults),
            SavedBindings = Differing(session.Settings.Bindings, defaults),
        };
    }

    /// <summary>
    /// Puts a fresh host (no scene yet, nothing of its own written) where the recorded one stood;
    /// the host then builds the scene with <see cref="GameHost.LoadSceneImmediately"/>.
    /// </summary>
    public void ApplyTo(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Random.Restore(Random);
        host.Time.Restore(Time);
        host.Input.WriteFrame(Frame);
        host.Input.WriteLatch(Latch);
        // The values go in through Max, not a plain set, which is one reason the host has to be
        // fresh: a tally it already held could stand in place of the kept one.
        foreach (KeyValuePair<string, long> c in Counters)
        {
            host.Counters.Max(c.Key, c.Value);
        }
        // Swaps the host's store for one in memory, filled with the kept pairs, so what the
        // replayed game stores goes there and not into the store the host came with.
        host.Prefs = IntStore.InMemory(host.Log, Prefs);
        // These three are static, not the host's, so applying a start also changes what other code
        // in the process reads from GameManager. Capture reads the same three.
        GameManager.levelId = LevelId;
        GameManager.isStarted = IsStarted;
        GameManager.gameState = GameState;
        // The start keeps nothing of these statics, so they are reset here rather than restored,
        // and values from an earlier game do not carry over.
        AM_Analytics.ResetStatics();
        GameSession session = GameSession.Of(host);
        session.PendingLevel = PendingLevel;
        session.HintsDone = HintsDone;
        session.Capturing = Capturing;
        session.CaptureEndedFrame = CaptureEndedFrame;
        session.Daily = Daily;
        // Without a recorded party this assigns null, which also clears one the session might
        // hold.
        session.Party = Party?.Resume();
        // The settings are built in a new in-memory object and handed to the session only once
        // complete. A setting the replay does not name therefore keeps the in-memory default, not
        // the value the session's former settings had.
        GameSettings settings = GameSettings.InMemory(host.Log);
        ReplaySettings.Restore(settings, Settings);
        // SavedBindings lists only what differs from the defaults, so the full table is made first
        // and the differences laid over it. A replay with one changed binding thus yields every
        // default but that one.
        Dictionary<string, string> saved = DefaultBindings();
        foreach (KeyValuePair<string, string> b in SavedBindings)
        {
            saved[b.Key] = b.Value;
        }
        settings.SetBindings(saved);
        session.Settings = settings;
        // Define has to come before Load: LiveBindings also holds only differences, and the
        // bindings it leaves out must already stand at their defaults.
        GameControls.Define(host.Input.Bindings);
        host.Input.Bindings.Load(LiveBindings.ToDictionary(b => b.Key, b => b.Value, StringComparer.Ordinal));
        HostServices.Of(host).Social.Restore(HadFocus, Hidden);
    }

    /// <summary>Writes the start in the layout of <see cref="Replay.FormatVersion"/>.</summary>
    public void Write(ReplayWriter w)
    {
        // Writes the newest layout only; older ones are handled in Read alone. A field added,
        // dropped or moved here needs the same change in Read, a new format number and a branch
        // there for files already written.
        ArgumentNullException.ThrowIfNull(w);
        w.VarInt(Scene);
        w.VarInt(Random.Seed);
        w.UInt32(Random.S0);
        w.UInt32(Random.S1);
        w.UInt32(Random.S2);
        w.UInt32(Random.S3);
        w.VarInt(Time.FrameCount);
        w.Double(Time.Now);
        w.Double(Time.UnscaledNow);
        w.Double(Time.FixedNow);
        w.Double(Time.Accumulator);
        w.Float(Time.FrameDelta);
        w.Float(Time.UnscaledDelta);
        w.Float(Time.FixedDeltaTime);
        w.VarInt(Time.MaxFixedStepsPerFrame);
        WriteNamed(w, Time.Factors);
        WriteFrame(w, Frame);
        WriteLatch(w, Latch);
        w.VarUInt((ulong)Counters.Count);
        foreach (KeyValuePair<string, long> c in Counters)
        {
            w.String(c.Key);
            w.VarInt(c.Value);
        }
        w.VarUInt((ulong)Prefs.Count);
        foreach (KeyValuePair<string, int> p in Prefs)
        {
            w.String(p.Key);
            w.VarInt(p.Value);
        }
        w.VarInt(LevelId);
        w.Bool(IsStarted);
        // Enums are stored by number, so renumbering GameState would change what existing replays
        // mean; Read refuses a number with no member.
        w.VarInt((int)GameState);
        w.VarInt(PendingLevel);
        w.VarInt(HintsDone);
        w.Bool(Capturing);
        w.VarInt(CaptureEndedFrame);
        w.Bool(HadFocus);
        w.Bool(Hidden);
        WritePairs(w, Settings);
        // Each optional part is led by a flag, since a null party or challenge writes nothing more
        // and the reader must know whether to expect its fields.
        w.Bool(Party is not null);
        Party?.Write(w);
        w.Bool(Daily is not null);
        if (Daily is not null)
        {
            w.String(Daily.Day);
            w.VarInt(Daily.Level);
            w.VarInt(Daily.Twist);
            w.VarInt(Daily.Pick);
        }
        WritePairs(w, LiveBindings);
        WritePairs(w, SavedBindings);
    }

    /// <summary>Reads a start written in <paramref name="format"/>: the first kept four settings in fields of their own and knew no party; the first two knew pad 0 alone.</summary>
    public static ReplayStart Read(ref ReplayReader r, int format = Replay.FormatVersion)
    {
        // Values go into locals in the order they were written, because each call moves the reader
        // on and the checks below need several of them before the start is built.
        int scene = r.Int();
        // The five reads rely on C# evaluating arguments from left to right: the seed first, then
        // the four state words.
        var random = new RandomState(r.Int(), r.UInt32(), r.UInt32(), r.UInt32(), r.UInt32());
        long frameCount = r.VarInt();
        double now = r.Double();
        double unscaledNow = r.Double();
        double fixedNow = r.Double();
        double accumulator = r.Double();
        float frameDelta = r.Float();
        float unscaledDelta = r.Float();
        float fixedDelta = r.Float();
        int maxSteps = r.Int();
        KeyValuePair<string, float>[] factors = ReadNamed(ref r);
        // A file can hold anything its checksum was made over: clocks that could not be a run's are refused, not stepped.
        if (scene is not (GameScenes.Game or GameScenes.Fight or GameScenes.Party))
        {
            throw new ReplayFormatException("starts in a scene no level or fight is played in");
        }
        // The step test is written as a negated range because NaN fails both comparisons: "not
        // inside" refuses it, where "below the minimum or above the maximum" would let it through.
        // The doubles need IsFinite to refuse NaN and the infinities.
        if (!(fixedDelta is >= MinFixedStep and <= MaxFixedStep) || maxSteps is < 1 or > MaxStepsPerFrame
            || !double.IsFinite(now) || !double.IsFinite(unscaledNow) || !double.IsFinite(fixedNow) || !double.IsFinite(accumulator) || frameCount < 0)
        {
            throw new ReplayFormatException("holds clocks no run of the game could have");
        }
        var time = new TimeState
        {
            FrameCount = frameCount,
            Now = now,
            UnscaledNow = unscaledNow,
            FixedNow = fixedNow,
            Accumulator = accumulator,
            FrameDelta = frameDelta,
            UnscaledDelta = unscaledDelta,
            FixedDeltaTime = fixedDelta,
            MaxFixedStepsPerFrame = maxSteps,
            Factors = factors,
        };
        // The frame and the latch are the parts whose length depends on the format, so both are
        // told which one they read.
        InputFrame frame = ReadFrame(ref r, format);
        InputLatch latch = ReadLatch(ref r, format);
        var counters = new List<KeyValuePair<string, long>>();
        // The count is read once, in the loop's initializer, with 4096 as the limit given for it;
        // i then counts down, and the entries keep their written order.
        for (int i = r.Count(4096); i > 0; i--)
        {
            counters.Add(new(r.String(), r.VarInt()));
        }
        var prefs = new List<KeyValuePair<string, int>>();
        for (int i = r.Count(4096); i > 0; i--)
        {
            prefs.Add(new(r.String(), r.Int()));
        }
        int levelId = r.Int();
        bool isStarted = r.Bool();
        int state = r.Int();
        // Checked before the cast value is used, since C# lets any int be cast to an enum without
        // complaint.
        if (!Enum.IsDefined((GameState)state))
        {
            throw new ReplayFormatException("holds a game state this game does not have");
        }
        // The initializer still reads from the file, and its members are evaluated in the order
        // they stand, so from PendingLevel on they must not be rearranged. Format 1 has no party
        // flag: the "format == 1 ||" test short-circuits before r.Bool(), which would otherwise
        // consume the flag of the daily challenge.
        return new ReplayStart
        {
            Scene = scene,
            Random = random,
            Time = time,
            Frame = frame,
            Latch = latch,
            Counters = counters,
            Prefs = prefs,
            LevelId = levelId,
            IsStarted = isStarted,
            GameState = (GameState)state,
            PendingLevel = r.Int(),
            HintsDone = r.Int(),
            Capturing = r.Bool(),
            CaptureEndedFrame = r.VarInt(),
            HadFocus = r.Bool(),
            Hidden = r.Bool(),
            Settings = format == 1 ? ReadFirstSettings(ref r) : ReadPairs(ref r, ReplaySettings.MostSettings),
            Party = format == 1 || !r.Bool() ? null : PartyStart.Read(ref r),
            Daily = ReadDaily(ref r),
            LiveBindings = ReadPairs(ref r),
            SavedBindings = ReadPairs(ref r),
        };
    }

    /// <summary>The first format's four settings, in fields of their own, as the named list holds them now.</summary>
    private static KeyValuePair<string, string>[] ReadFirstSettings(ref ReplayReader r)
    {
        // Passing the values through a settings object lets Take turn them into the same text
        // newer formats store, such as "true" for aimPreview. The filter then drops the names
        // format 1 never recorded, so they are not passed off as the player's choices.
        var settings = GameSettings.InMemory();
        settings.SetShakePercent(r.Int());
        settings.SetAimPreview(r.Bool());
        settings.SetReducedFlashing(r.Bool());
        settings.SetUiScale(r.Int());
        return [.. ReplaySettings.Take(settings).Where(s => s.Key is "shake" or "aimPreview" or "reducedFlashing" or "uiScale")];
    }

    /// <summary>
    /// Reads the flag, then the four fields Write lays down after it. Twist has to be an index into
    /// DailyTwist.Table: with a table of five rows, 4 is accepted and 5 is refused. A negative
    /// level is refused as well.
    /// </summary>
    private static DailyChallenge? ReadDaily(ref ReplayReader r)
    {
        if (!r.Bool())
        {
            return null;
        }
        var daily = new DailyChallenge(r.String(), r.Int(), r.Int(), r.Int());
        return daily.Twist >= 0 && daily.Twist < DailyTwist.Table.Count && daily.Level >= 0
            ? daily
            : throw new ReplayFormatException("holds a daily challenge this game does not have");
    }

    /// <summary>
    /// Builds a new table at each call, so neither the host's bindings nor an earlier result is
    /// touched, and the caller may change the dictionary it gets, as ApplyTo does.
    /// </summary>
    private static Dictionary<string, string> DefaultBindings()
    {
        var table = new InputBindings();
        GameControls.Define(table);
        return table.Save();
    }

    /// <summary>
    /// Keeps a binding when the defaults lack its name or give it another value. A default name
    /// missing from the bindings is not recorded, so it comes back as the default. Sorting by
    /// ordinal key makes equal bindings give the same list, whatever order the dictionary yields
    /// them in.
    /// </summary>
    private static KeyValuePair<string, string>[] Differing(IReadOnlyDictionary<string, string> bindings, Dictionary<string, string> defaults) =>
        [.. bindings.Where(b => !defaults.TryGetValue(b.Key, out string? d) || d != b.Value).OrderBy(b => b.Key, StringComparer.Ordinal)];

    private static void WritePairs(ReplayWriter w, IReadOnlyList<KeyValuePair<string, string>> pairs)
    {
        w.VarUInt((ulong)pairs.Count);
        foreach (KeyValuePair<string, string> p in pairs)
        {
            w.String(p.Key);
            w.String(p.Value);
        }
    }

    /// <summary>
    /// The limit passed to Count stands before the array is allocated, so the size is not simply
    /// whatever number the file holds. An empty list is a count of zero and gives an empty array.
    /// </summary>
    private static KeyValuePair<string, string>[] ReadPairs(ref ReplayReader r, int most = 256)
    {
        var pairs = new KeyValuePair<string, string>[r.Count(most)];
        for (int i = 0; i < pairs.Length; i++)
        {
            pairs[i] = new(r.String(), r.String());
        }
        return pairs;
    }

    /// <summary>Named numbers: the time-scale factors, the eased axes.</summary>
    private static void WriteNamed(ReplayWriter w, IReadOnlyList<KeyValuePair<string, float>> named)
    {
        w.VarUInt((ulong)named.Count);
        foreach (KeyValuePair<string, float> n in named)
        {
            w.String(n.Key);
            w.Float(n.Value);
        }
    }

    /// <summary>
    /// Mirrors WriteNamed and is used for the time factors and the eased axes alike, both with a
    /// limit of 256.
    /// </summary>
    private static KeyValuePair<string, float>[] ReadNamed(ref ReplayReader r)
    {
        var named = new KeyValuePair<string, float>[r.Count(256)];
        for (int i = 0; i < named.Length; i++)
        {
            named[i] = new(r.String(), r.Float());
        }
        return named;
    }

    private static void WriteVec(ReplayWriter w, Vec2 v)
    {
        w.Float(v.X);
        w.Float(v.Y);
    }

    /// <summary>
    /// X is read before Y, as WriteVec wrote them; argument order is what guarantees it.
    /// </summary>
    private static Vec2 ReadVec(ref ReplayReader r) => new(r.Float(), r.Float());

    private static void WriteFrame(ReplayWriter w, InputFrame f)
    {
        w.VarUInt(f.Keys);
        w.VarUInt(f.Pad);
        w.VarUInt(f.BotPad);
        w.Byte(f.Flags);
        WriteVec(w, f.LeftStick);
        WriteVec(w, f.RightStick);
        WriteVec(w, f.BotStick);
        w.Float(f.LeftTrigger);
        w.Float(f.RightTrigger);
        WriteVec(w, f.Pointer);
        w.Float(f.Scroll);
        WriteVec(w, f.Screen);
        // From here on the fields exist only from PadsFormat onward, and ReadFrame skips them for
        // older files.
        w.VarUInt(f.MorePads);
        WriteVec(w, f.Stick1);
        WriteVec(w, f.Stick2);
        WriteVec(w, f.Stick3);
    }

    private static InputFrame ReadFrame(ref ReplayReader r, int format)
    {
        // The members are read in the order they stand here, which has to match WriteFrame; moving
        // one would shift every value after it.
        var f = new InputFrame
        {
            Keys = r.VarUInt(),
            Pad = (ushort)r.VarUInt(),
            BotPad = (ushort)r.VarUInt(),
            Flags = r.Byte(),
            LeftStick = ReadVec(ref r),
            RightStick = ReadVec(ref r),
            BotStick = ReadVec(ref r),
            LeftTrigger = r.Float(),
            RightTrigger = r.Float(),
            Pointer = ReadVec(ref r),
            Scroll = r.Float(),
            Screen = ReadVec(ref r),
        };
        // An older frame ends at Screen. Reading on would take the latch's first bytes for pad
        // data, so these fields are left at their defaults.
        if (format >= PadsFormat)
        {
            f.MorePads = r.VarUInt();
            f.Stick1 = ReadVec(ref r);
            f.Stick2 = ReadVec(ref r);
            f.Stick3 = ReadVec(ref r);
        }
        return f;
    }

    private static void WriteLatch(ReplayWriter w, InputLatch l)
    {
        w.VarUInt(l.Keys);
        w.VarUInt(l.Pad);
        w.VarUInt(l.DevicePad);
        w.Byte(l.Mouse);
        // Seven flags share one byte, each with its own bit. A stick that was out together with a
        // known pointer gives 1 + 8 = 9, and ReadLatch tests the same bits to take them apart.
        w.Byte((byte)((l.DeviceStickWasOut ? 1 : 0) | (l.PointerHeld ? 2 : 0) | (l.PointerClaimed ? 4 : 0) | (l.HasPointer ? 8 : 0)
            | (l.PointerPressed ? 16 : 0) | (l.PointerReleased ? 32 : 0) | (l.DeviceInputStarted ? 64 : 0)));
        WriteVec(w, l.LastPointer);
        w.VarUInt(l.PrevKeys);
        w.VarUInt(l.PrevPad);
        w.Byte(l.PrevMouse);
        WriteVec(w, l.LeftStick);
        WriteVec(w, l.RightStick);
        w.Float(l.LeftTrigger);
        w.Float(l.RightTrigger);
        WriteVec(w, l.PointerPosition);
        WriteVec(w, l.PointerDelta);
        w.Float(l.Scroll);
        w.Float(l.FrameDelta);
        // A second byte holds the pad's connection: connected and just arrived gives 1 + 4 = 5.
        // ReadLatch also uses these bits to work out the pad sets older formats lack.
        w.Byte((byte)((l.PadWasConnected ? 1 : 0) | (l.PadDropped ? 2 : 0) | (l.PadArrived ? 4 : 0)));
        w.VarInt((int)l.LastDevice);
        w.VarInt(l.DeviceVersion);
        w.String(l.PadName);
        WriteNamed(w, l.Eased);
        w.VarUInt(l.PadsNow);
        w.VarUInt(l.PadsBefore);
        w.Byte(l.PadsIn);
        w.Byte(l.PadsWereIn);
        // Writes exactly MaxPads sticks with no count before them, filling up with zero when the
        // latch holds fewer. ReadLatch reads the same number, so a change to MaxPads changes the
        // layout.
        for (int p = 0; p < InputState.MaxPads; p++)
        {
            WriteVec(w, p < l.PadSticks.Count ? l.PadSticks[p] : Vec2.Zero);
        }
    }

    private static InputLatch ReadLatch(ref ReplayReader r, int format)
    {
        ulong keys = r.VarUInt();
        ushort pad = (ushort)r.VarUInt();
        ushort devicePad = (ushort)r.VarUInt();
        byte mouse = r.Byte();
        byte flags = r.Byte();
        Vec2 lastPointer = ReadVec(ref r);
        ulong prevKeys = r.VarUInt();
        ushort prevPad = (ushort)r.VarUInt();
        byte prevMouse = r.Byte();
        Vec2 left = ReadVec(ref r);
        Vec2 right = ReadVec(ref r);
        float leftTrigger = r.Float();
        float rightTrigger = r.Float();
        Vec2 pointer = ReadVec(ref r);
        Vec2 pointerDelta = ReadVec(ref r);
        float scroll = r.Float();
        float frameDelta = r.Float();
        byte padFlags = r.Byte();
        int device = r.Int();
        // Refused at once, before the rest of the latch is read.
        if (!Enum.IsDefined((InputDevice)device))
        {
            throw new ReplayFormatException("names an input device this game does not have");
        }
        int deviceVersion = r.Int();
        string padName = r.String();
        KeyValuePair<string, float>[] eased = ReadNamed(ref r);
        // The same bit that becomes PadWasConnected; in older formats it also stands for pad 0 in
        // the set of connected pads.
        bool padIn = (padFlags & 1) != 0;
        // Before pads 1 to 3 were kept, pad 0 on its own was the device's pad the latch already held; its stick is not told apart from the bot's.
        ulong padsNow = format >= PadsFormat ? r.VarUInt() : devicePad;
        // Older files give both sets the same value, so no button seems to have changed between
        // the two.
        ulong padsBefore = format >= PadsFormat ? r.VarUInt() : devicePad;
        byte padsIn = format >= PadsFormat ? r.Byte() : (byte)(padIn ? 1 : 0);
        // For older files the earlier set is worked back from the flags. Flags 5 (connected,
        // arrived) give 0 before and 1 now; flags 2 (dropped) give 1 before and 0 now; flags 1
        // give 1 for both. Arrival is tested first, so it wins if both bits are set.
        byte padsWereIn = format >= PadsFormat ? r.Byte() : (byte)((padFlags & 4) != 0 ? 0 : (padFlags & 2) != 0 ? 1 : padsIn);
        // Has MaxPads entries in every format; for older files they stay at zero.
        var padSticks = new Vec2[InputState.MaxPads];
        if (format >= PadsFormat)
        {
            for (int p = 0; p < padSticks.Length; p++)
            {
                padSticks[p] = ReadVec(ref r);
            }
        }
        // Everything has been read into locals by now, so the order of these members is free,
        // unlike in ReadFrame and Read.
        return new InputLatch
        {
            Keys = keys,
            Pad = pad,
            DevicePad = devicePad,
            Mouse = mouse,
            DeviceStickWasOut = (flags & 1) != 0,
            PointerHeld = (flags & 2) != 0,
            PointerClaimed = (flags & 4) != 0,
            HasPointer = (flags & 8) != 0,
            PointerPressed = (flags & 16) != 0,
            PointerReleased = (flags & 32) != 0,
            DeviceInputStarted = (flags & 64) != 0,
            LastPointer = lastPointer,
            PrevKeys = prevKeys,
            PrevPad = prevPad,
            PrevMouse = prevMouse,
            LeftStick = left,
            RightStick = right,
            LeftTrigger = leftTrigger,
            RightTrigger = rightTrigger,
            PointerPosition = pointer,
            PointerDelta = pointerDelta,
            Scroll = scroll,
            FrameDelta = frameDelta,
            PadWasConnected = (padFlags & 1) != 0,
            PadDropped = (padFlags & 2) != 0,
            PadArrived = (padFlags & 4) != 0,
            LastDevice = (InputDevice)device,
            DeviceVersion = deviceVersion,
            PadName = padName,
            PadsNow = padsNow,
            PadsBefore = padsBefore,
            PadsIn = padsIn,
            PadsWereIn = padsWereIn,
            PadSticks = padSticks,
            Eased = eased,
        };
    }
}
