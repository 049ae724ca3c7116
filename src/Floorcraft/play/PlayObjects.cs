using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;

namespace Floorcraft.Play;

/// <summary>
/// The play scene's objects by role. Its builder fills this in before any of them starts and hands
/// it to every play controller, which reaches the others through it instead of by name.
/// </summary>
public sealed class PlayObjects
{
    /// <summary>The kept-alive system object that an earlier scene built.</summary>
    public SystemController System { get; set; } = null!;

    /// <summary>The view the couple is steered in.</summary>
    public Camera Camera { get; set; } = null!;

    public GameController Game { get; set; } = null!;
    public PlayerController Player { get; set; } = null!;
    public BonusController Bonus { get; set; } = null!;
    public RunRecording Recording { get; set; } = null!;

    /// <summary>"Star": the group of the three appeal stars over the couple, and its stars.</summary>
    public AppealStars AppealStars { get; set; } = null!;

    public GameHud Hud { get; set; } = null!;
    public BonusPanels BonusPanels { get; set; } = null!;
    public ContinueDialog ContinueDialog { get; set; } = null!;

    /// <summary>"PauseDialogCanvas".</summary>
    public CanvasGroup PauseDialog { get; set; } = null!;

    /// <summary>"LeaveDialogCanvas": the question before a paused run is left.</summary>
    public CanvasGroup LeaveDialog { get; set; } = null!;
}

/// <summary>The appeal stars: the group the routine scales, and its three stars.</summary>
public sealed record AppealStars(Transform Group, SpriteRenderer[] Stars);

/// <summary>
/// "BonusCanvas" with the two mode announcements, and "GakkiCanvas" with the drum, the trumpet and
/// their flying notes.
/// </summary>
public sealed record BonusPanels(
    CanvasGroup BonusGroup, UIImage ModeSolo, UIImage ModeQuick, CanvasGroup GakkiGroup, Transform Taiko, Transform Rappa, OnpuController[] Notes);

/// <summary>"GameOverDialogCanvas": its panel group, the continue button that pulses and the countdown digit on it.</summary>
public sealed record ContinueDialog(CanvasGroup Group, Transform Button, UIImage Countdown);
