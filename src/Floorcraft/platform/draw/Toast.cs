namespace Floorcraft.Platform.Draw;

/// <summary>A short note over every scene (where a screenshot went), shown for a few seconds of the frame clock; one per engine.</summary>
public sealed class Toast
{
    public const float ShowFor = 3f;

    public string? Text { get; private set; }

    internal float Left { get; private set; }

    public void Show(string text)
    {
        Text = text;
        Left = ShowFor;
    }

    internal void Advance(float dt)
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
}
