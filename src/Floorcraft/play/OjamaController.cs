using System.Numerics;
using Floorcraft.Platform.Runtime;
using Floorcraft.Services;

namespace Floorcraft.Play;

/// <summary>
/// One rival couple or judge on the floor: its entry point and pattern, the drift with the floor,
/// the push on contact and the second of recovery after it, the encounter mark in the save data,
/// and its removal once it has left the floor.
/// </summary>
public sealed class OjamaController : SceneComponent
{
    public const float JudgeEntryX = 2.5f;
    private const float BottomEntryY = -6f;
    private const float TopEntryY = 6f;
    private const float LeaveX = 5f;
    private const float LeaveY = 8f;
    private const float EncountX = 3f;
    private const float EncountY = 5f;
    private const float RecoveryLength = 1.0f;
    private const float PushFactor = 0.2f;
    private const float LateralHalfCycle = 2f;
    private const float ZigzagHalfCycle = 1f;
    private const string PlayerName = "Player";
    private const string JudgeLInstance = "JudgeL(Clone)";
    private const string JudgeRInstance = "JudgeR(Clone)";

    // What Randam turns into, one draw from 0 to 3.
    private static readonly MoveType[] RandamPatterns = [MoveType.Circle, MoveType.Lateral, MoveType.Naname, MoveType.Zigzag];

    public PlayObjects play = null!;
    private GameController gameController = null!;
    private PlayerController playerController = null!;
    private SystemController systemController = null!;
    public float radiusSpeed = 0.5f;
    public float radius = 0.03f;
    public float moveAmp = 0.02f;
    public float moveTime;
    public float horizontalDire = -1f;
    public float verticalDire = -1f;
    public float coefficient = 1.0f;
    public MoveType moveType = MoveType.Lateral;
    public OjamaKind ojamaKind = OjamaKind.Ojama1;
    public CharaCollectionKind charaCollectionKind = CharaCollectionKind.ojama1;
    private Vector2 zigzagVec = Vector2.Normalize(new Vector2(-1f, -1f));
    private bool isGravity = true;
    private bool isCollision;
    public float collisionWaitTime;

    private bool IsJudge => ojamaKind is OjamaKind.JudgeL or OjamaKind.JudgeR;

    /// <summary>The save data of this engine.</summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(Services.Save);

    public override void Start()
    {
        playerController = play.Player;
        gameController = play.Game;
        systemController = play.System;

        var p = Transform.Position;

        // 1. A judge enters at its own side, at its template's height, with its template's movement.
        if (IsJudge)
        {
            Transform.Position = new Vector3(ojamaKind == OjamaKind.JudgeL ? JudgeEntryX : -JudgeEntryX, p.Y, p.Z);
            return;
        }

        // 2. Pattern.
        if (moveType == MoveType.Randam)
        {
            moveType = RandamPatterns[GameRandom.Range(0, RandamPatterns.Length)];
        }

        // 3. Entry point: x from -1.5 to 1.4; one in three (a multiple of 3) enters from the bottom.
        var a = GameRandom.Range(-15, 15);
        var x = a / 10f;
        horizontalDire = x > 0f ? 1f : -1f;
        float y;
        if (a % 3 == 0)
        {
            y = BottomEntryY;
            verticalDire = 1f;
        }
        else
        {
            y = TopEntryY;
            verticalDire = -1f;
        }

        Transform.Position = new Vector3(x, y, p.Z);

        // 4. Pattern values, as distances per fixed step (the start handler may run in a frame, so
        // the factor is taken from the fixed step, not from the current callback).
        var f = Time.FixedStep * 60f;
        switch (moveType)
        {
            case MoveType.Circle:
                radius = GameRandom.Range(3, 7) / 100f;
                radiusSpeed = f * (GameRandom.Range(10, 15) / 12f * 0.5f);
                break;
            case MoveType.Zigzag:
            case MoveType.Lateral:
                moveAmp = f * (GameRandom.Range(2, 5) / 100f * 0.5f);
                break;
        }
    }

    public override void FixedStep()
    {
        var dt = Time.DeltaTime;
        var p = Transform.Position;

        // 1. Leave the floor, also while paused.
        if (p.Y < -LeaveY || p.Y > LeaveY || p.X < -LeaveX || p.X > LeaveX)
        {
            Destroy(SceneObject);
            gameController.ojamaCount -= 1;
            return;
        }

        // 2. Paused.
        if (gameController.isPause)
        {
            return;
        }

        // 3. Recovery: a second standing still after a contact, the step that ends it included.
        if (isCollision)
        {
            collisionWaitTime += dt;
            if (collisionWaitTime > RecoveryLength)
            {
                collisionWaitTime = 0f;
                isCollision = false;
            }

            return;
        }

        // 4. Drift with the floor.
        if (isGravity)
        {
            Transform.Translate(new Vector3(0f, verticalDire * gameController.gravityAmp, 0f));
        }

        // 5. Pattern.
        switch (moveType)
        {
            case MoveType.Circle:
                circuleMove();
                break;
            case MoveType.Zigzag:
                zigzagMove();
                break;
            case MoveType.Lateral:
                lateralMove();
                break;
            case MoveType.Naname:
                nanameMove();
                break;
        }

        // 6. Encounter.
        SetEncount();
    }

    /// <summary>A constant-length step turning with the scene's clock: a wide loop on top of the drift.</summary>
    public void circuleMove()
    {
        var t = Time.SceneTime * radiusSpeed;
        var p = Transform.Position;
        Transform.Position = new Vector3(
            p.X + radius * 0.5f * StableMath.Sin(t) * horizontalDire,
            p.Y + radius * 0.5f * StableMath.Cos(t),
            p.Z);
    }

    /// <summary>Two seconds one way, two seconds back; the step that closes the cycle does not move.</summary>
    public void lateralMove()
    {
        moveTime += Time.DeltaTime;
        var p = Transform.Position;
        if (moveTime < LateralHalfCycle)
        {
            Transform.Position = new Vector3(p.X + moveAmp * horizontalDire, p.Y, p.Z);
        }
        else if (moveTime < 2f * LateralHalfCycle)
        {
            Transform.Position = new Vector3(p.X - moveAmp * horizontalDire, p.Y, p.Z);
        }
        else
        {
            moveTime = 0f;
        }
    }

    /// <summary>A second down and sideways, a second up and sideways without the drift.</summary>
    public void zigzagMove()
    {
        moveTime += Time.DeltaTime;
        var p = Transform.Position;
        if (moveTime < ZigzagHalfCycle)
        {
            Transform.Position = new Vector3(p.X + zigzagVec.X * moveAmp * horizontalDire, p.Y + moveAmp * zigzagVec.Y, p.Z);
        }
        else if (moveTime < 2f * ZigzagHalfCycle)
        {
            isGravity = false;
            Transform.Position = new Vector3(p.X + zigzagVec.X * moveAmp * horizontalDire, p.Y - moveAmp * zigzagVec.Y, p.Z);
        }
        else
        {
            moveTime = 0f;
            isGravity = true;
        }
    }

    /// <summary>Sideways at a constant rate: with the drift, a straight diagonal.</summary>
    public void nanameMove()
    {
        moveTime += Time.DeltaTime;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + moveAmp * horizontalDire, p.Y, p.Z);
    }

    /// <summary>Marks this character as met while it is well inside the floor.</summary>
    public void SetEncount()
    {
        var p = Transform.Position;
        if (p.X >= -EncountX && p.X <= EncountX && p.Y >= -EncountY && p.Y <= EncountY)
        {
            MarivelPlayerPrefs.SaveCharaEncount((int)charaCollectionKind);
        }
    }

    public override void OnContactBegin(SceneObject other)
    {
        // 1. Both positions first.
        var k = Time.DeltaTime * 60f * PushFactor;
        var self = Transform.Position;
        var there = other.Transform.Position;
        var dx = self.X - there.X;
        var dy = self.Y - there.Y;

        // 2. The other body is pushed away, unless it is one of the first pair of judges.
        if (other.Name != JudgeLInstance && other.Name != JudgeRInstance)
        {
            other.Transform.Position = new Vector3(there.X - k * dx * coefficient, there.Y - k * dy * coefficient, there.Z);
        }

        // 3. A rival steps back and turns; a judge stands its ground.
        if (!IsJudge)
        {
            Transform.Position = new Vector3(self.X + k * dx * coefficient, self.Y + k * dy * coefficient, self.Z);
            horizontalDire = -horizontalDire;
        }

        // 4. Recovery; a contact during one does not lengthen it.
        isCollision = true;

        // 5. The dancer learns what touched it.
        if (other.Name == PlayerName)
        {
            playerController.CollisionOjama(ojamaKind);
        }
    }
}
