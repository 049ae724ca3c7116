using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;

namespace Floorcraft.Play;

/// <summary>
/// The bonus-mode presentation: the solo and quick-step announcements that pop up and fade,
/// and the instrument panel whose drum and trumpet beat and send the flying notes out.
/// </summary>
public sealed class BonusController : SceneComponent
{
    private const float PopUpLength = 1.0f;
    private const float PopUpGrowth = 1.05f;
    private const float FadeFactor = 0.95f;
    private const float FadedBelow = 0.1f;
    private const float SoftenedAlpha = 0.55f; // the announcements' panel with reduced flashing
    public static readonly Vector3 RestScale = new(0.3f, 0.3f, 0.3f);

    /// <summary>The tag of the instrument panel's flying notes.</summary>
    public const string OnpuTag = "OnpuObject";

    public PlayObjects play = null!;
    private SystemController systemController = null!;
    private GameController gameController = null!;
    private Sprite spJive = null!;
    private Sprite spQuick = null!;
    private float soloTime;
    private float soloTextTime;
    public bool isSoloTextTime;
    private float quickTextTime;
    public bool isQuickTextTime;

    private BonusPanels panels = null!;

    public override void Start()
    {
        isSoloTextTime = false;
        isQuickTextTime = false;
        soloTextTime = 0f;
        systemController = play.System;
        gameController = play.Game;
        spJive = Resources.LoadSprite("Game/jiveZone");
        spQuick = Resources.LoadSprite("Game/quickStepZone");

        panels = play.BonusPanels;
    }

    public override void FixedStep()
    {
        // 1. Paused: the beat, the announcements and the notes stand still.
        if (gameController.isPause)
        {
            return;
        }

        // 2. The beat's clock runs in and out of the solo dance.
        soloTime += Time.DeltaTime;

        // 3. and 4.
        animInstrument();
        animModeText();

        // 5. to 7. The instrument panel shows with the solo announcement, hides with the quick one alone.
        if (isSoloTextTime)
        {
            soloTextTime += Time.DeltaTime;
            panels.GakkiGroup.Alpha = 1f;
        }

        if (isQuickTextTime)
        {
            quickTextTime += Time.DeltaTime;
            panels.GakkiGroup.Alpha = 0f;
        }

        if (isSoloTextTime && isQuickTextTime)
        {
            panels.GakkiGroup.Alpha = 1f;
        }
    }

    /// <summary>One step of the drum and trumpet beat; the notes go back home during the swell.</summary>
    public void animInstrument()
    {
        // soloTime (s)  action
        // below 1.0     rest
        // 1.0 - 1.1     squeeze 0.9
        // 1.1 - 1.3     swell 1.1, notes back at their start
        // 1.3 - 1.4     swell 1.2
        // 1.4 - 1.5     full size, the next beat begins
        if (soloTime < 1.0f)
        {
            return;
        }

        if (soloTime < 1.1f)
        {
            SetInstrumentScale(0.9f);
        }
        else if (soloTime < 1.3f)
        {
            SetInstrumentScale(1.1f);
            for (var i = 0; i < panels.Notes.Length; i++)
            {
                panels.Notes[i].ResetPos();
            }
        }
        else if (soloTime < 1.4f)
        {
            SetInstrumentScale(1.2f);
        }
        else if (soloTime < 1.5f)
        {
            SetInstrumentScale(1.0f);
            soloTime = 0f;
        }
    }

    /// <summary>One step of each announcement that is showing, the solo one first.</summary>
    public void animModeText()
    {
        if (isSoloTextTime)
        {
            AnimText(panels.ModeSolo, ref isSoloTextTime, ref soloTextTime, false);
        }

        if (isQuickTextTime)
        {
            AnimText(panels.ModeQuick, ref isQuickTextTime, ref quickTextTime, true);
        }
    }

    public void BonusCanvasEnable() =>
        SetCanvasGroupEnable(panels.BonusGroup, Services.Preferences.ReducedFlashing ? SoftenedAlpha : 1f, true, true);

    public void BonusCanvasDisenable() => SetCanvasGroupEnable(panels.BonusGroup, 0f, false, false);

    public void GakkiCanvasEnable() => SetCanvasGroupEnable(panels.GakkiGroup, 1f, true, true);

    public void GakkiCanvasDisenable() => SetCanvasGroupEnable(panels.GakkiGroup, 0f, false, false);

    // Pop-up for the first second (growing to full size, fully opaque), then a fade to nothing.
    private void AnimText(UIImage image, ref bool flag, ref float time, bool isQuick)
    {
        var t = image.Transform;
        var s = t.LocalScale;
        var c = image.Color;
        float a;
        if (time < PopUpLength)
        {
            t.LocalScale = s.X * PopUpGrowth > 1f ? Vector3.One : s * PopUpGrowth;
            a = c.A * FadeFactor;
            if (isQuick && a == 0f)
            {
                image.Sprite = systemController.playerKind == PlayerKind.Player1 ? spQuick : spJive;
                a = 1f;
            }

            if (a < 1f)
            {
                a = 1f;
            }
        }
        else
        {
            a = c.A * FadeFactor;
            if (a < FadedBelow)
            {
                flag = false;
                time = 0f;
                t.LocalScale = RestScale;
                a = 0f;
            }
        }

        image.Color = c with { A = a };
    }

    private void SetInstrumentScale(float s)
    {
        var v = new Vector3(s, s, s);
        panels.Taiko.LocalScale = v;
        panels.Rappa.LocalScale = v;
    }
}
