using System.Numerics;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Play;

/// <summary>A floor piece: scrolls down by the step's gravityAmp and re-enters at the top below y = -12.</summary>
public sealed class FloorController : SceneComponent
{
    private const float WrapBelow = -12.0f;
    private static readonly Vector3 ReEntry = new(0f, 12.0f, 0f);

    private GameController gameController = null!;

    public override void Start() => gameController = Get<GameController>("GameController");

    public override void FixedStep()
    {
        if (gameController.isPause)
        {
            return;
        }

        // gravityAmp is already this step's distance (the level's speed × 0.5 × (dt × 60), see GameController),
        // so the floor scrolls at the same speed in units a second whatever the step length.
        Transform.Translate(new Vector3(0f, -gameController.gravityAmp, 0f));
        if (Transform.Position.Y < WrapBelow)
        {
            Transform.Position = ReEntry;
        }
    }
}
