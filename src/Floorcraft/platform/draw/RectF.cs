namespace Floorcraft.Platform.Draw;

/// <summary>An axis-aligned rectangle: X, Y is the lower-left corner in a y-up space.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;

    public static RectF FromCenter(float cx, float cy, float w, float h) => new(cx - w / 2f, cy - h / 2f, w, h);

    public bool Contains(float px, float py) => px >= X && px <= Right && py >= Y && py <= Top;
}
