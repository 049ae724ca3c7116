using System.Numerics;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Play;

/// <summary>An item on the floor: its kind from its instance name, the drift with the floor, the pickup by the dancer.</summary>
public sealed class ItemController : SceneComponent
{
    private const float LeaveY = -8f;
    private const string PlayerName = "Player";
    private const string Onpu1Instance = "Item_onpu1(Clone)";
    private const string Onpu2Instance = "Item_onpu2(Clone)";
    private const string HeartInstance = "Item_heart(Clone)";

    private GameController gameController = null!;
    private PlayerController playerController = null!;
    private ItemKind itemKind;

    public override void Start()
    {
        gameController = Get<GameController>("GameController");
        playerController = FindComponent<PlayerController>()!;

        // The quick-step and the jive item both go by any other name.
        itemKind = SceneObject.Name switch
        {
            Onpu1Instance => ItemKind.Onpu1,
            Onpu2Instance => ItemKind.Onpu2,
            HeartInstance => ItemKind.Heart,
            _ => ItemKind.QuickStep,
        };
    }

    public override void FixedStep()
    {
        if (gameController.isPause)
        {
            return;
        }

        // Always down, with the floor; gone once below the floor.
        Transform.Translate(new Vector3(0f, -gameController.gravityAmp, 0f));
        if (Transform.Position.Y < LeaveY)
        {
            Destroy(SceneObject);
        }
    }

    public override void OnTriggerBegin(SceneObject other)
    {
        if (other.Name != PlayerName)
        {
            return;
        }

        Destroy(SceneObject);
        playerController.CollisionItem(itemKind);
    }
}
