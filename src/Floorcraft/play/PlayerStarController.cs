using System.Numerics;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Play;

/// <summary>Keeps its object (the appeal stars) beside the dancer on every step, paused or not.</summary>
public sealed class PlayerStarController : SceneComponent
{
    public static readonly Vector3 Offset = new(-0.8f, 0.1f, 0f);

    private PlayerController playerController = null!;

    public override void Start() => playerController = FindComponent<PlayerController>()!;

    public override void FixedStep() => Transform.Position = playerController.Transform.Position + Offset;
}
