using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Play;

/// <summary>
/// A rival or judge fades in over its first steps where it enters, so one entering inside the view
/// does not pop up whole. Only its look changes: where it is, how it moves and what it touches do not.
/// </summary>
public sealed class EntryFade : SceneComponent
{
    /// <summary>Seconds from invisible to whole (a quarter second: fifteen steps at 60 a second).</summary>
    public const float Length = 0.25f;

    private SpriteRenderer look = null!;
    private float time;

    public override void Start() => look = SceneObject.GetComponent<SpriteRenderer>()!;

    public override void FixedStep()
    {
        if (time >= Length)
        {
            return;
        }

        time += Time.DeltaTime;
        look.Color = look.Color.WithAlpha(MathF.Min(1f, time / Length));
    }
}
