namespace Floorcraft.Platform.Draw;

/// <summary>A short note over every scene (where a screenshot went), shown for a few seconds of the frame clock.</summary>
public static class Toast
{
    public const float ShowFor = 3f;

    public static string? Text { get; private set; }

    internal static float Left { get; private set; }

    public static void Show(string text)
    {
        Text = text;
        Left = ShowFor;
    }

    internal static void Advance(float dt)
    {
        if (Text is null)
        {
            return;
        }

        Left -= dt;
        if (Left <= 0f)
        {
            Text = null;
        }
    }

    internal static void Reset() => Text = null;
}
