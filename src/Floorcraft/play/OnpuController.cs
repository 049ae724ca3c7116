using System.Numerics;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Play;

/// <summary>A small note of the instrument panel: flies along vDire at 400 units per second until the beat sends it home.</summary>
public sealed class OnpuController : SceneComponent
{
    private const float HudSpeed = 0.5f * 800f;

    private GameController gameController = null!;
    public Vector3 vDire;
    private Vector3 vInitPos;

    public override void Start()
    {
        gameController = Get<GameController>("GameController");
        vInitPos = Transform.Position;
    }

    public override void FixedStep()
    {
        if (gameController.isPause)
        {
            return;
        }

        var d = Time.DeltaTime * HudSpeed;
        Transform.Translate(new Vector3(vDire.X * d, vDire.Y * d, 0f));
    }

    public void ResetPos() => Transform.Position = vInitPos;
}
