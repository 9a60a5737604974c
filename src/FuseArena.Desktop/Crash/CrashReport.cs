using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using FuseArena.Desktop.Cli;
using FuseArena.Engine;
using FuseArena.Game;

namespace FuseArena.Desktop.Crash;

/// <summary>
/// What an exception nobody caught leaves behind: one text file in the data folder with the
/// build, the machine, the settings, where the game was and the last of its log, so a player can
/// send it in. Writing it touches nothing else: progress and settings stay as they were.
/// </summary>
internal sealed class CrashReport
{
    public const string FilePrefix = "crash-";

    /// <summary>The most of settings.json a report copies, in bytes; the file is small unless something is badly wrong.</summary>
    private const int MaxSettingsBytes = 64 * 1024;

    /// <summary>Characters of one command-line argument a report shows; a path is rarely longer.</summary>
    private const int MaxArgShown = 400;

    /// <summary>Reports of the same second get a number after the time rather than overwriting each other.</summary>
    private const int MaxSameSecond = 100;

    private readonly IReadOnlyList<string> _args;

    public CrashReport(string dataDirectory, IReadOnlyList<string> args, BuildInfo build)
    {
        DataDirectory = dataDirectory;
        _args = args;
        Build = build;
    }

    public string DataDirectory { get; }

    public BuildInfo Build { get; }

    /// <summary>The last lines of the log, for the report.</summary>
    public LogTail Tail { get; } = new();

    /// <summary>The run once it exists: its host knows the scene, the level and the frame.</summary>
    public RunSession? Session { get; set; }

    /// <summary>The window once it exists, for the renderer and the window size; null for a headless run.</summary>
    public GameWindow? Window { get; set; }

    public static string FileNameAt(DateTime time) =>
        FilePrefix + time.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture) + ".txt";

    /// <summary>Writes the report; its path, or null and the reason when the data folder takes no file.</summary>
    public string? Write(Exception error, DateTime now, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(error);
        string text = Compose(error, now);
        try
        {
            Directory.CreateDirectory(DataDirectory);
            string name = FileNameAt(now);
            for (int n = 1; n <= MaxSameSecond; n++)
            {
                string path = Path.Combine(DataDirectory, n == 1 ? name : $"{Path.GetFileNameWithoutExtension(name)}-{n}.txt");
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    file.Write(new UTF8Encoding(false).GetBytes(text));
                    problem = null;
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Taken by an earlier crash of the same second: try the next number.
                }
            }
            problem = $"every crash report name of {now:HH:mm:ss} is taken in {DataDirectory}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"{DataDirectory}: {e.Message}";
            return null;
        }
    }

    /// <summary>The report's text: the facts first, one a line, then the settings, the exception and the log.</summary>
    public string Compose(Exception error, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(error);
        var w = new StringBuilder();
        GameHost? host = Session?.Host;
        Line(w, "FuseArena crash report");
        Line(w, $"time: {now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} (local)");
        Line(w, $"version: {Build.Version}");
        Line(w, $"commit: {Build.Commit}{(Build.IsRelease ? "" : " (development build)")}");
        Line(w, $"os: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}");
        Line(w, $"renderer: {Window?.RendererName ?? (Window is null ? "headless" : "none yet (the window had not opened)")}");
        Line(w, $"window: {WindowText()}");
        Line(w, $"scene: {host?.Scene?.Name ?? "none yet"}");
        Line(w, $"level: {LevelText(host)}");
        Line(w, $"frame: {(host is null || host.Time.FrameCount == 0 ? "none yet (at start)" : (host.Time.FrameCount - 1).ToString(CultureInfo.InvariantCulture))}");
        Line(w, $"command line: {(_args.Count == 0 ? "(none)" : string.Join(' ', _args.Select(a => EchoText.Safe(a, MaxArgShown))))}");
        Line(w, $"data folder: {DataDirectory}");
        Line(w, "");
        Line(w, $"settings ({GameSettings.FileName}):");
        Line(w, SettingsText());
        Line(w, "");
        Line(w, "exception:");
        Line(w, error.ToString());
        Line(w, "");
        IReadOnlyList<string> lines = Tail.Lines();
        Line(w, $"the last {lines.Count} lines of the log:");
        foreach (string l in lines)
        {
            Line(w, l);
        }
        return w.ToString();
    }

    private static void Line(StringBuilder w, string text) => w.Append(text).Append('\n');

    private string WindowText()
    {
        if (Window is null)
        {
            return "none (headless)";
        }
        if (Window.Size is not { } size)
        {
            return "none yet";
        }
        return string.Create(CultureInfo.InvariantCulture, $"{size.Width}x{size.Height}{(Window.IsFullscreen ? ", full screen" : "")}");
    }

    private static string LevelText(GameHost? host)
    {
        if (host?.Scene?.Index != GameScenes.Game)
        {
            return "none (not in the arena)";
        }
        int id = GameManager.levelId;
        string name = "";
        try
        {
            IReadOnlyList<LevelData> levels = LevelCatalog.Levels;
            name = id >= 0 && id < levels.Count ? $" '{levels[id].Name}'" : "";
        }
        catch (LevelDataException)
        {
            // The levels themselves are broken: the number is all there is to say.
        }
        string state = GameManager.gameState == GameState.Play ? "in play" : "in the menu";
        return string.Create(CultureInfo.InvariantCulture, $"{id + 1}{name}, {state}");
    }

    private string SettingsText()
    {
        string path = Path.Combine(DataDirectory, GameSettings.FileName);
        try
        {
            if (!File.Exists(path))
            {
                return "(no file: the defaults)";
            }
            byte[]? bytes = BoundedFile.ReadAllBytes(path, MaxSettingsBytes);
            return bytes is null ? $"(more than {MaxSettingsBytes} bytes: not copied)" : new UTF8Encoding(false).GetString(bytes).TrimEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"(cannot be read: {e.Message})";
        }
    }
}
