using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;


namespace Floorcraft.Screens.Start;

/// <summary>
/// The start-up check: a player who holds a board record id goes on to the title; a first-time
/// player gets the registration dialog with the default name. The decide and reconnect buttons
/// are handled by BtnAction.
/// </summary>
public sealed class LoadController : SceneComponent
{
    public const string DefaultName = "名無しのダンサー";
    public const string NextScene = SceneNames.Title;

    // 750 / 1334: the aspect of the portrait layout.
    private const float LayoutAspect = 0.5622189f;

    /// <summary>Scene-set: what the scene's builder made for this screen.</summary>
    public LoadHud hud = null!;

    /// <summary>The save data of this engine.</summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(Services.Save);

    public override void Start()
    {
        // The same width on every screen: a narrower screen shows more height.
        if (FindComponent<Camera>() is { } camera)
        {
            var aspect = (float)Screen.Width / Screen.Height;
            camera.OrthographicSize = camera.OrthographicSize * 1f / (aspect / LayoutAspect);
        }

        ConnectCloud();
    }

    public void ConnectCloud()
    {
        SetCanvasGroupEnable(hud.ReconnectDialog, 0f, false, false);
        if (MarivelPlayerPrefs.LoadObjectId() != "")
        {
            LoadScene(NextScene);
            return;
        }

        hud.NameField.Text = DefaultName;
        SetCanvasGroupEnable(hud.NameDialog, 1f, true, true);
    }
}
