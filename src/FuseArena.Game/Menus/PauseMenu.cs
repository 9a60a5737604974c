using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The pause, for any scene: the pause key (Esc, P, pad Start by default) or the window losing
/// focus freezes game time through a time-scale factor of its own, so it stacks with the start-up
/// overlay's pause and neither undoes the other, and shows Resume, Restart, Settings, Controls,
/// Main menu and Quit. F1 opens the controls from play (paused) or from any of its screens, and
/// Back returns where F1 was pressed. While it shows, the scene's other canvases are hidden, so
/// the HUD never shows through. A scene builder adds it with one call to <see cref="AddTo"/>,
/// after the scene's own canvases.
/// </summary>
public sealed class PauseMenu : Component
{
    public const string TimeScaleFactor = "pause";

    /// <summary>Drawn above every other canvas of a scene.</summary>
    public const int SortOrder = 50;

    /// <summary>The two lines the pause shows while the pad it was played with is gone.</summary>
    public const string PadGoneText = "The pad is disconnected:";

    public const string PadGoneWhatNow = "connect it or press a key to go on";

    /// <summary>The room the pad's lines take under the buttons, one line's height and its type size, in canvas units.</summary>
    public const float PadLineHeight = 64f;

    public const float PadLineRow = 26f;

    public const float PadLineFontSize = 20f;

    [Wired]
    public MenuNavigator? menus;
    public SceneObject? window;
    public SceneObject? settings;
    public SceneObject? controls;

    /// <summary>The line saying the pad is gone, under the pause's buttons; hidden until it is.</summary>
    public SceneObject? padLine;
    public SceneObject? photo;

    /// <summary>Whether the scene may be paused now (the arena only while a level is played); null means always.</summary>
    [RuntimeState]
    public Func<bool>? canPause;

    [RuntimeState]
    private bool _wasHidden;

    /// <summary>The pad went while the game was played, so the pause is waiting for it or for any other device.</summary>
    [RuntimeState]
    private bool _padGone;

    /// <summary>It was the pad going that opened the pause, so its coming back goes on with the game.</summary>
    [RuntimeState]
    private bool _openedByPad;

    public bool WaitsForPad => _padGone;

    public bool IsOpen => menus is { IsOpen: true };

    /// <summary>The pause with its screens, for the scene being built; unpaused to begin with.</summary>
    public static PauseMenu AddTo(Scene scene, Func<bool>? canPause = null, string restartCaption = "Restart")
    {
        ArgumentNullException.ThrowIfNull(scene);
        GameControls.Use(scene.Host);
        SettingsBinding.Apply(scene.Host);
        // Every scene builds the pause, so every scene's canvases follow the UI scale from here.
        SettingsBinding.ApplyUiScale(scene);
        scene.Host.Time.SetTimeScaleFactor(TimeScaleFactor, 1f);
        (SceneObject canvas, SceneObject dimmer) = MenuKit.Layer(scene, "PauseCanvas", SortOrder);
        MenuNavigator nav = canvas.AddComponent<MenuNavigator>();
        nav.dimmer = dimmer;
        nav.handleCancel = false;
        nav.covers = CanvasesUnder(scene, canvas.GetComponent<Canvas>()!);
        PauseMenu pause = canvas.AddComponent<PauseMenu>();
        pause.menus = nav;
        pause.canPause = canPause;
        // Back from the only screen open, the pause or the controls F1 opened in play, goes back to play.
        nav.onEmpty = pause.Resume;

        string[] captions = ["Resume", restartCaption, "Settings", "Controls", "Photo mode", "Main menu", "Quit"];
        string[] names = ["Resume", "Restart", "Settings", "Controls", "Photo", "Mainmenu", "Quit"];
        SceneObject w = MenuKit.Screen(canvas, "PauseWindow", "Paused", new Vec2(520, MenuKit.HeightFor(captions.Length)));
        Action[] actions = [pause.Resume, pause.Restart, pause.OpenSettings, pause.OpenControls, pause.OpenPhoto, pause.ToMainMenu, pause.Quit];
        for (int i = 0; i < captions.Length; i++)
        {
            Button b = MenuKit.Item(w, names[i] + "Button", captions[i], i, actions[i],
                color: i == 0 ? MenuKit.Good : i == captions.Length - 1 ? MenuKit.Alarm : null);
            if (i == 0)
            {
                nav.SetFirst(w, b);
            }
        }
        pause.window = w;
        Label padLine = UiBuilder.AddLabel(w, "PadLine", PadGoneText, UiAnchor.Bottom, new Vec2(0, 18f + PadLineRow), new Vec2(480, PadLineRow), PadLineFontSize);
        Label whatNow = UiBuilder.AddLabel(padLine.Owner, "WhatNow", PadGoneWhatNow, UiAnchor.Bottom, new Vec2(0, -PadLineRow), new Vec2(480, PadLineRow), PadLineFontSize);
        padLine.Color = whatNow.Color = MenuKit.FocusColor;
        padLine.Bold = whatNow.Bold = true;
        pause.padLine = padLine.Owner;
        padLine.Owner.SetActive(false);
        // The camera's shake follows the player's setting in every scene that has one. The scene
        // is still being built, so nothing in it is active yet: look through everything.
        foreach (SceneObject root in scene.Roots)
        {
            if (root.GetComponentInChildren<ImpulseListener>(includeInactive: true) is { } listener && listener.Owner.GetComponent<ShakeScale>() is null)
            {
                ShakeScale shake = listener.Owner.AddComponent<ShakeScale>();
                shake.listener = listener;
                shake.baseGain = listener.Gain;
            }
        }
        pause.settings = SettingsScreen.Build(canvas, nav).Owner;
        pause.controls = ControlsScreen.Build(canvas, nav).Owner;
        pause.photo = PhotoMode.Build(canvas);
        // The picture is the game as it stands: nothing dims it.
        nav.undimmed = [pause.photo];
        return pause;
    }

    /// <summary>The overlay canvases already in the scene below the pause's own: hidden while it shows.</summary>
    private static Canvas[] CanvasesUnder(Scene scene, Canvas own)
    {
        var under = new List<Canvas>();
        foreach (SceneObject root in scene.Roots)
        {
            if (root.GetComponent<Canvas>() is { WorldSpace: false } c && c != own && c.SortOrder < own.SortOrder)
            {
                under.Add(c);
            }
        }
        return [.. under];
    }

    public void Open() => Freeze(window);

    /// <summary>Stops the game and opens one screen over it: the pause, or the controls straight from play.</summary>
    private void Freeze(SceneObject? screen)
    {
        if (menus is null || screen is null || IsOpen)
        {
            return;
        }
        Time.SetTimeScaleFactor(TimeScaleFactor, 0f);
        // Whatever was held when the game stopped must not still act when it goes on.
        Input.ReleaseAll();
        menus.Open(screen);
    }

    public void Resume()
    {
        ShowPadGone(false);
        _openedByPad = false;
        menus?.CloseAll();
        Time.SetTimeScaleFactor(TimeScaleFactor, 1f);
    }

    public void Restart()
    {
        Resume();
        Host.LoadScene(Scene.Index);
    }

    public void OpenSettings()
    {
        if (settings is not null)
        {
            menus?.Open(settings);
        }
    }

    /// <summary>Photo mode, over the stopped game: Back returns to the pause.</summary>
    public void OpenPhoto()
    {
        if (photo is not null)
        {
            menus?.Open(photo);
        }
    }

    public void OpenControls()
    {
        if (controls is not null)
        {
            menus?.Open(controls);
        }
    }

    /// <summary>Back to the game's menu, from whichever scene this is.</summary>
    public void ToMainMenu()
    {
        Resume();
        MainMenu.ShowOnNextLoad();
        Host.LoadScene(GameScenes.Game);
    }

    public void Quit() => Host.Quit();

    protected override void OnUpdate()
    {
        if (GameSession.Of(Host).KeyTakenByCapture(Time.FrameCount))
        {
            return;
        }
        bool pausePressed = Input.Bindings.Pressed(Input, GameControls.Pause);
        bool help = Input.GetKeyDown(ControlsScreen.HelpKey);
        if (Input.PadDropped && (IsOpen || (canPause?.Invoke() ?? true)))
        {
            _openedByPad = !IsOpen;
            Freeze(window);
            ShowPadGone(true);
            return;
        }
        if (_padGone && IsOpen && (Input.PadArrived || Input.DeviceInputStarted))
        {
            // The pad back, or a key from a player who goes on without it: a pause the pad's going opened ends.
            if (_openedByPad)
            {
                Resume();
            }
            else
            {
                ShowPadGone(false);
            }
            return;
        }
        if (IsOpen)
        {
            if (help)
            {
                OpenControls();
            }
            else if (pausePressed || Input.GetButtonDown("Cancel"))
            {
                menus!.Back();
            }
            return;
        }
        // The window losing focus hides the game (the overlay's own pause); come back to this menu.
        bool hidden = HostServices.Of(Host).Social.IsGameHidden;
        bool lostFocus = hidden && !_wasHidden;
        _wasHidden = hidden;
        if ((pausePressed || lostFocus || help) && (canPause?.Invoke() ?? true))
        {
            // F1 goes straight to the controls, as players look for help there, and Back returns to play.
            Freeze(help && !pausePressed && !lostFocus ? controls : window);
        }
    }

    /// <summary>Shows or hides the pad's line, growing the pause's panel by its room so it sits under the buttons.</summary>
    private void ShowPadGone(bool gone)
    {
        if (_padGone == gone || padLine is null || window?.GetComponent<UiRect>() is not { } rect)
        {
            return;
        }
        _padGone = gone;
        padLine.SetActive(gone);
        rect.Size += new Vec2(0f, gone ? PadLineHeight : -PadLineHeight);
    }

    protected override void OnDestroyed()
    {
        // A reload or a scene change must not leave the next scene frozen.
        if (IsOpen)
        {
            Time.SetTimeScaleFactor(TimeScaleFactor, 1f);
        }
    }
}
