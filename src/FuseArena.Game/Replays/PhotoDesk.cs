namespace FuseArena.Game;

/// <summary>
/// Where a photo is asked for and its outcome told: photo mode asks, the window takes the picture
/// of the next frame without any of the UI and answers with one line (where it went, or why it
/// could not). A host with no window never answers, which photo mode says.
/// </summary>
public sealed class PhotoDesk
{
    /// <summary>Whether a window is there to take photos.</summary>
    public bool CanTake { get; set; }

    public bool Wanted { get; private set; }

    /// <summary>The line of the last photo taken or refused, and how many have been answered, so a screen sees a new one.</summary>
    public string? LastLine { get; private set; }

    public int Answered { get; private set; }

    public void Ask() => Wanted = CanTake;

    /// <summary>Asks for a picture, or at once says why there can be none.</summary>
    public void Take()
    {
        if (CanTake)
        {
            Ask();
        }
        else
        {
            Answer("photos need the game's window");
        }
    }

    /// <summary>The line of an answer not yet shown by a screen that has shown <paramref name="seen"/> of them; null when there is none.</summary>
    public string? NewLine(ref int seen)
    {
        if (Answered == seen)
        {
            return null;
        }
        seen = Answered;
        return LastLine ?? "";
    }

    public void Answer(string line)
    {
        Wanted = false;
        LastLine = line;
        Answered++;
    }
}
