using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;

namespace Floorcraft.Screens.Title;

/// <summary>
/// The title screen (one per scene): the local records board redrawn every step, the unlock
/// rule by total score with the one encounter flag per visit, the logo cycle, the large
/// picture of the selected couple and the start sequence that ends on the description panel.
/// </summary>
public sealed class TitleController : SceneComponent
{
    /// <summary>Total score from which couple 2 opens.</summary>
    public const int Player2Unlock = 1000;

    /// <summary>Total score from which couple 3 opens.</summary>
    public const int Player3Unlock = 10000;

    // Start sequence windows (seconds since the start button).
    public const float GlideEnd = 1.5f;
    public const float Scale2End = 2.0f;
    public const float Scale15End = 2.5f;
    public const float Scale1End = 3.0f;
    public const float PanelEnd = 3.5f;

    // Logo cycle: rest until 2.9 s, four frames of 0.1 s, back to rest from 3.3 s.
    public const float LogoFlourish = 2.9f;
    public const float LogoRestAgain = 3.3f;

    private SystemController systemController = null!;

    public PlayerKind playerKind = PlayerKind.Player1;
    public bool isStart;
    private float shrinkTime;
    private float logoTime;
    public Sprite[] logos = [];
    private readonly bool[] locked = new bool[3];
    private string[] lockLines = [];
    private int marked = -1;

    /// <summary>Seconds since the start button (read by tests).</summary>
    public float ShrinkTime => shrinkTime;

    /// <summary>Scene-set: what the scene's builder made for this screen.</summary>
    public TitleHud hud = null!;

    /// <summary>The save data of this engine.</summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(Services.Save);

    public override void Start()
    {
        playerKind = PlayerKind.Player1;
        systemController = FindComponent<SystemController>()!;
        systemController.PlayBgm_1();
        logos = Resources.LoadAllSprites("Title/logo/");

        SetScoreImage();

        lockLines = ["", LockLine(Player2Unlock), LockLine(Player3Unlock)];
        var player2Sil = Resources.LoadSprite("Title/mini_player2_sil");
        var player3Sil = Resources.LoadSprite("Title/mini_player3_sil");
        var encount = CharaCollectionKind.player1;
        if (MarivelPlayerPrefs.LoadTotalScore() < Player2Unlock)
        {
            Lock(1, player2Sil);
            Lock(2, player3Sil);
        }
        else if (MarivelPlayerPrefs.LoadTotalScore() < Player3Unlock)
        {
            Lock(2, player3Sil);
            encount = CharaCollectionKind.player2;
        }
        else
        {
            encount = CharaCollectionKind.player3;
        }

        MarivelPlayerPrefs.SaveCharaEncount((int)encount);
    }

    public override void FixedStep()
    {
        var dt = Time.DeltaTime;
        if (isStart)
        {
            shrinkTime += dt;
            shrinkSelectedChara();
        }

        SetScoreImage();
        changeSelectedChara();

        logoTime += dt;
        var t = logoTime;
        if (t >= LogoFlourish && t < 3.0f)
        {
            hud.Logo.Sprite = logos[1];
        }
        else if (t >= 3.0f && t < 3.1f)
        {
            hud.Logo.Sprite = logos[2];
        }
        else if (t >= 3.1f && t < 3.2f)
        {
            hud.Logo.Sprite = logos[3];
        }
        else if (t >= 3.2f && t < LogoRestAgain)
        {
            hud.Logo.Sprite = logos[4];
        }
        else if (t >= LogoRestAgain && t < 3.4f)
        {
            hud.Logo.Sprite = logos[0];
            logoTime = 0f;
        }
    }

    /// <summary>The three best scores (four places each) and the total (six places), leading zeros shown.</summary>
    public void SetScoreImage()
    {
        var numImage = systemController.numImage;
        hud.Best[0].Show(MarivelPlayerPrefs.LoadHighScore1(), numImage);
        hud.Best[1].Show(MarivelPlayerPrefs.LoadHighScore2(), numImage);
        hud.Best[2].Show(MarivelPlayerPrefs.LoadHighScore3(), numImage);
        hud.Total.Show(MarivelPlayerPrefs.LoadTotalScore(), numImage);
    }

    /// <summary>The large picture of the selected couple at alpha 1, the other two at 0.</summary>
    public void changeSelectedChara()
    {
        var shown = playerKind switch
        {
            PlayerKind.Player1 => 0,
            PlayerKind.Player2 => 1,
            _ => 2,
        };
        for (var i = 0; i < hud.SelectedImages.Length; i++)
        {
            var image = hud.SelectedImages[i];
            image.Color = image.Color.WithAlpha(i == shown ? 1f : 0f);
        }

        MarkChosen(shown);
    }

    /// <summary>One step of the start sequence: glide to the centre, sizes 2, 1.5, 1, then the description panel.</summary>
    public void shrinkSelectedChara()
    {
        var t = shrinkTime;
        var g = hud.Selected;
        if (t < GlideEnd)
        {
            var p = g.LocalPosition;
            var f = (1f - Time.DeltaTime / 1.5f) * 0.95f;
            var x = p.X * f;
            var y = p.Y * f;
            g.LocalPosition = new Vector3(MathF.Abs(x) <= 1f ? 0f : x, MathF.Abs(y) <= 1f ? 0f : y, p.Z);
        }
        else if (t < Scale2End)
        {
            g.LocalScale = new Vector3(2f, 2f, g.LocalScale.Z);
        }
        else if (t < Scale15End)
        {
            g.LocalScale = new Vector3(1.5f, 1.5f, g.LocalScale.Z);
        }
        else if (t < Scale1End)
        {
            g.LocalScale = new Vector3(1f, 1f, g.LocalScale.Z);
        }
        else if (t < PanelEnd)
        {
            SetCanvasGroupEnable(hud.Description, 1f, true, true);
        }
    }

    /// <summary>A couple button pointed at: a locked one says the total that opens it.</summary>
    public void PointAtCouple(int index)
    {
        if (locked[index])
        {
            hud.LockHint.Line.Text = lockLines[index];
            SetCanvasGroupEnable(hud.LockHint.Group, 1f, false, false);
        }
    }

    public void LeaveCouple(int index)
    {
        if (locked[index])
        {
            SetCanvasGroupEnable(hud.LockHint.Group, 0f, false, false);
        }
    }

    private static string LockLine(int total) => "トータルスコア " + total.ToString(System.Globalization.CultureInfo.InvariantCulture) + " でひらきます";

    // The ring stands in the chosen couple's well; the buttons keep their alpha look.
    private void MarkChosen(int chosen)
    {
        if (chosen == marked)
        {
            return;
        }

        marked = chosen;
        var at = hud.CoupleButtons[chosen].Transform.LocalPosition;
        hud.ChosenMark.LocalPosition = new Vector3(at.X, at.Y, hud.ChosenMark.LocalPosition.Z);
    }

    private void Lock(int index, Sprite silhouette)
    {
        var button = hud.CoupleButtons[index];
        button.GetComponent<UIImage>()!.Sprite = silhouette;
        button.GetComponent<UIButton>()!.Enabled = false;
        locked[index] = true;
    }
}
