namespace FuseArena.Desktop;

/// <summary>
/// Zero-terminated UTF-8 copies of the strings the UI draws, so a frame of unchanged labels
/// hands raylib the same bytes without encoding (and allocating) them again.
/// </summary>
internal sealed class UiTextCache
{
    private const int MaxEntries = 512;

    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (_bytes.TryGetValue(text, out byte[]? bytes))
        {
            return bytes;
        }
        // Text that changes every frame (a timer) would grow the cache without end; start over instead.
        if (_bytes.Count >= MaxEntries)
        {
            _bytes.Clear();
        }
        bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        _bytes[text] = bytes;
        return bytes;
    }
}
