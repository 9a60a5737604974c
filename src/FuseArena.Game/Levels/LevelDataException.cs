namespace FuseArena.Game;

/// <summary>A level file that cannot be played; the message is one line naming the file, the field and the rule.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException()
    {
    }

    public LevelDataException(string message)
        : base(message)
    {
    }

    public LevelDataException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>The standard form: "level 03.json: wavesNew[1].enemies: a wave needs at least one enemy".</summary>
    public static LevelDataException For(string file, string field, string rule) =>
        new(OneLine($"level {file}: {field}: {rule}"));

    /// <summary>Line breaks become spaces and any other control character an escape, so a hostile file cannot steer the terminal.</summary>
    private static string OneLine(string s) => Engine.EchoText.Safe(s.ReplaceLineEndings(" "), int.MaxValue);
}
