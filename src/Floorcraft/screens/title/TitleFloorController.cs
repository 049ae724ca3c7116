using System.Numerics;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Screens.Title;

/// <summary>A tile of the title's endless floor: 0.015 units down per fixed step, back to y 13.4 below y -13.4.</summary>
public sealed class TitleFloorController : SceneComponent
{
    public const float StepDistance = 0.015f;
    public const float WrapBelow = -13.4f;
    public static readonly Vector3 ReEntry = new(0f, 13.4f, 0f);

    public override void FixedStep()
    {
        Transform.Translate(new Vector3(0f, -StepDistance, 0f));
        if (Transform.Position.Y < WrapBelow)
        {
            Transform.Position = ReEntry;
        }
    }
}
