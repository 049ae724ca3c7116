namespace Floorcraft.Platform.Input;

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

/// <summary>Typed text and edit keys for this frame in the order they came, fed by the host, read by the focused text field; one per engine.</summary>
public sealed class Keyboard
{
    /// <summary>A typed character (Key is null) or an edit key.</summary>
    internal readonly record struct Input(char Char, EditKey? Key);

    internal List<Input> Events { get; } = [];

    /// <summary>Committed text (from the keyboard or an input method); control characters are dropped.</summary>
    public void FeedText(string text)
    {
        foreach (var ch in text)
        {
            if (!char.IsControl(ch))
            {
                Events.Add(new Input(ch, null));
            }
        }
    }

    public void FeedKey(EditKey key) => Events.Add(new Input('\0', key));

    internal void Clear() => Events.Clear();
}
