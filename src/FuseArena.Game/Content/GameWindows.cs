/*
 * Creates the canvas and its children under it in one pass, then hands back the objects that
 * callers need to drive them. The three windows and the banner start switched off, and nothing
 * here shows them or reacts to a press, so that is left to whoever holds the result. Titles and
 * the level number are not exposed, being reachable only through the scene tree.
 */
using FuseArena.Engine;

namespace FuseArena.Game;

/// <summary>
/// The game scene's windows and banner as plain objects: each text is a TextSlot and each button
/// a SubmitButton, so the UI's labels and pointer buttons attach to them without touching the flow.
/// </summary>
public sealed class GameWindows
{
    public required SceneObject Canvas { get; init; }

    public required SceneObject Menu { get; init; }

    public required SubmitButton PlayButton { get; init; }

    public required SceneObject Win { get; init; }

    public required SubmitButton NextButton { get; init; }

    public required SceneObject Fail { get; init; }

    public required SubmitButton RetryButton { get; init; }

    public required TextSlot Banner { get; init; }

    public static GameWindows Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        SceneObject canvas = scene.CreateObject("Canvas");

        SceneObject menu = Window(scene, canvas, "MenuWindow");
        Text(scene, menu, "Title", "FuseArena");
        // The label component goes on the slot's own object, so both share one owner; the empty
        // text is just the starting value.
        Text(scene, menu, "LevelNumber", "").Owner.AddComponent<MenuLevelLabel>();
        SubmitButton play = Button(scene, menu, "PlayButton", "Play");

        SceneObject win = Window(scene, canvas, "WinWindow");
        Text(scene, win, "Title", "Level cleared!");
        SubmitButton next = Button(scene, win, "NextButton", "Next");

        SceneObject fail = Window(scene, canvas, "FailWindow");
        Text(scene, fail, "Title", "Out of the arena!");
        SubmitButton retry = Button(scene, fail, "RetryButton", "Retry");

        // Hangs from the canvas rather than a window, so it can show while all three windows are
        // hidden; it therefore has to be switched off by itself.
        TextSlot banner = Text(scene, canvas, "WaveBanner", "");
        banner.Owner.SetActive(false);

        return new GameWindows
        {
            Canvas = canvas,
            Menu = menu,
            PlayButton = play,
            Win = win,
            NextButton = next,
            Fail = fail,
            RetryButton = retry,
            Banner = banner,
        };
    }

    /// <summary>
    /// Switched off before any child is added, so the texts and buttons built under it stay
    /// inactive in the hierarchy until the window is shown.
    /// </summary>
    private static SceneObject Window(Scene scene, SceneObject canvas, string name)
    {
        SceneObject w = scene.CreateObject(name, canvas.Transform);
        w.SetActive(false);
        return w;
    }

    private static TextSlot Text(Scene scene, SceneObject parent, string name, string text)
    {
        TextSlot slot = scene.CreateObject(name, parent.Transform).AddComponent<TextSlot>();
        slot.text = text;
        return slot;
    }

    /// <summary>
    /// Caption and button sit on one object: the slot's owner also gets the SubmitButton, so the
    /// caption is found through the button's owner.
    /// </summary>
    private static SubmitButton Button(Scene scene, SceneObject window, string name, string label)
    {
        TextSlot slot = Text(scene, window, name, label);
        return slot.Owner.AddComponent<SubmitButton>();
    }
}
