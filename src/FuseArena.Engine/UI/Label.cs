namespace FuseArena.Engine;

/// <summary>Text in the game's font, placed in its box by its alignment.</summary>
public sealed class Label : UiGraphic
{
    public string Text = "";

    /// <summary>Height of a line in canvas units; the renderer scales it with the canvas.</summary>
    public float FontSize = 32f;

    public bool Bold;

    public TextAlign Align = TextAlign.Center;

    public TextVerticalAlign VerticalAlign = TextVerticalAlign.Middle;

    public TextEffect Effect = TextEffect.None;

    public Rgba EffectColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>How far the shadow or outline reaches, in canvas units.</summary>
    public float EffectDistance = 2f;
}
