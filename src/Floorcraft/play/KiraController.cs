using System.Numerics;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Play;

/// <summary>A sparkle that scrolls down its canvas and comes back in at the top, also while paused.</summary>
public sealed class KiraController : SceneComponent
{
    private const float StepDown = 2f; // per fixed step
    private const float WrapBelow = -1000f;
    private const float WrapTo = 1000f;

    public override void FixedStep()
    {
        Transform.TranslateWorld(new Vector3(0f, -StepDown, 0f));
        var local = Transform.LocalPosition;
        if (local.Y < WrapBelow)
        {
            Transform.LocalPosition = new Vector3(local.X, WrapTo, local.Z);
        }
    }
}
