using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Services;

namespace Floorcraft.Play;

/// <summary>
/// A caught heart on the HUD, in screen points: from the dancer's place on the screen it flies to
/// the first empty heart slot and gives the life on arrival; with the hearts full it becomes a star
/// at once, and the fifth star starts the solo dance.
/// </summary>
public sealed class HeartController : SceneComponent
{
    private const float FlySpeed = 0.5f * 800f; // screen points per second
    private const float ArriveWithin = 10f;
    private const int FullLife = 3;

    private GameController gameController = null!;
    private SystemController systemController = null!;
    private PlayerController playerController = null!;
    private Vector3 vTargetPos;

    public override void Start()
    {
        // 1. Lookups.
        gameController = Get<GameController>("GameController");
        systemController = Get<SystemController>("SystemController");
        playerController = FindComponent<PlayerController>()!;

        // 2. Start where the dancer is seen.
        var seen = FindComponent<Camera>()!.WorldToScreen(playerController.Transform.Position);
        Transform.Position = new Vector3(seen.X, seen.Y, 0f);

        // 3. A free heart slot: fly there; the life is given on arrival.
        var p = playerController;
        if (p.lifePoint < FullLife)
        {
            vTargetPos = Scene.Get("Canvas/StatusObj/Heart" + (p.lifePoint + 1)).Transform.Position;
            return;
        }

        // 4. Hearts full: one more star instead; the fifth starts the solo dance with the couple at
        // rest (a blink from a hit keeps its clock and runs out).
        if (p.EarnStar())
        {
            p.StandAtRest();
        }

        Destroy(SceneObject);
    }

    public override void FixedStep()
    {
        if (gameController.isPause)
        {
            return;
        }

        var here = Transform.Position;
        var to = new Vector2(vTargetPos.X - here.X, vTargetPos.Y - here.Y);
        if (to.LengthSquared() > 0f)
        {
            var u = Vector2.Normalize(to);
            var step = FlySpeed * Time.DeltaTime;
            Transform.Translate(new Vector3(u.X * step, u.Y * step, 0f));
        }

        here = Transform.Position;
        if (Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(vTargetPos.X, vTargetPos.Y)) < ArriveWithin)
        {
            systemController.PlaySe_Heart();
            playerController.lifePoint += 1;
            Destroy(SceneObject);
        }
    }
}
