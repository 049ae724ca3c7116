using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;


namespace Floorcraft.Play;

/// <summary>
/// When the window loses the focus during play, play pauses through the pause button itself, so
/// every rule of the pause holds; nothing happens while a dialog already holds play.
/// </summary>
public sealed class FocusPause : SceneComponent
{
    public PlayObjects play = null!;
    private GameController gameController = null!;
    private UIButton pauseButton = null!;

    public override void Start()
    {
        gameController = play.Game;
        pauseButton = play.Hud.PauseButton;
    }

    public override void Frame()
    {
        if (Controls.FocusLost && Services.Preferences.PauseOnFocusLoss && !gameController.isPause && pauseButton.CanClick)
        {
            pauseButton.OnClick?.Invoke();
        }
    }
}
