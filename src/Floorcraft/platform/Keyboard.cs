namespace Floorcraft.Platform;

/// <summary>Edit keys the text fields understand.</summary>
public enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Enter,
    Paste,
}

/// <summary>Typed text and edit keys for this frame, fed by the host, read by the focused text field.</summary>
public static class Keyboard
{
    internal static readonly System.Text.StringBuilder Typed = new();
    internal static readonly List<EditKey> Keys = [];

    /// <summary>Committed text (from the keyboard or an input method); control characters are dropped.</summary>
    public static void FeedText(string text)
    {
        foreach (var ch in text)
        {
            if (!char.IsControl(ch))
            {
                Typed.Append(ch);
            }
        }
    }

    public static void FeedKey(EditKey key) => Keys.Add(key);

    internal static void Clear()
    {
        Typed.Clear();
        Keys.Clear();
    }
}
