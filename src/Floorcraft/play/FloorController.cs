using System.Numerics;
using Floorcraft.Platform;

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

        Transform.Translate(new Vector3(0f, -gameController.gravityAmp, 0f));
        if (Transform.Position.Y < WrapBelow)
        {
            Transform.Position = ReEntry;
        }
    }
}
