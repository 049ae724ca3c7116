using Floorcraft.App.Scenes;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;


namespace Floorcraft.Screens.Start;

/// <summary>
/// The start-up check: a player who holds a board record id goes on to the title; a first-time
/// player gets the registration dialog with the default name. The decide and reconnect buttons
/// are handled by BtnAction.
/// </summary>
public sealed class LoadController : SceneComponent
{
    public const string DefaultName = "名無しのダンサー";
    public const string NameDialogPath = "InitNameDialogCanvas";
    public const string NameFieldPath = "InitNameDialogCanvas/panel/NameInputField";
    public const string ReconnectDialogPath = "ReconnectDialogCanvas";
    public const string NextScene = "Title";

    // 750 / 1334: the aspect of the portrait layout.
    private const float LayoutAspect = 0.5622189f;

    private CanvasGroup nameDialog = null!;
    private CanvasGroup reconnectDialog = null!;
    private UIInputField nameInputField = null!;

    /// <summary>The save data of this engine.</summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(Services.Save);

    public override void Start()
    {
        nameDialog = Get<CanvasGroup>(NameDialogPath);
        reconnectDialog = Get<CanvasGroup>(ReconnectDialogPath);
        nameInputField = Get<UIInputField>(NameFieldPath);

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
        SetCanvasGroupEnable(reconnectDialog, 0f, false, false);
        if (MarivelPlayerPrefs.LoadObjectId() != "")
        {
            LoadScene(NextScene);
            return;
        }

        nameInputField.Text = DefaultName;
        SetCanvasGroupEnable(nameDialog, 1f, true, true);
    }

    public static void SetCanvasGroupEnable(CanvasGroup group, float alpha, bool interactable, bool blocksPointer) =>
        group.Set(alpha, interactable, blocksPointer);
}
