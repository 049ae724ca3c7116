using System.Diagnostics;
using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Platform.Share;

/// <summary>
/// The desktop share sheet: a panel over the scene with the captured picture, the text and the
/// address, and three buttons: copy (the text and the address to the clipboard), open folder
/// (the system's file manager on the data folder) and close. A new share replaces an open panel.
/// </summary>
public sealed class SharePanel : IShareSheet, IEngineBound
{
    public const string CanvasName = "ShareSheetCanvas";
    public const int CanvasOrder = 1001;

    public static readonly Vector2 PanelSize = new(680f, 1060f);

    /// <summary>The picture's frame in the panel art (a 750 x 1334 screen at 0.336).</summary>
    public static readonly Vector2 PictureAt = new(0f, 160f);
    public static readonly Vector2 PictureSize = new(252f, 448f);

    private static readonly Color Backdrop = new(0.08f, 0.03f, 0.05f, 0.75f);

    private readonly ShareArt art;
    private readonly Action<ProcessStartInfo> startProcess;
    private BoundEngine bound;

    /// <summary>With the game's pictures and words for the panel.</summary>
    public SharePanel(ShareArt art)
        : this(art, StartProcess)
    {
    }

    /// <summary>With another way to start the file manager (tests).</summary>
    public SharePanel(ShareArt art, Action<ProcessStartInfo> startProcess)
    {
        this.art = art;
        this.startProcess = startProcess;
    }

    public void Bind(Engine engine) => bound.Bind(engine);

    public void Share(string text, string address, string imagePath)
    {
        var engine = bound.Engine;
        var scene = engine.Scene;
        if (scene.Find(CanvasName) is { } open)
        {
            scene.Destroy(open);
        }

        var root = OverlayParts.Canvas(scene, CanvasName, CanvasOrder, Backdrop);
        OverlayParts.Image(root, "panel", Resources.LoadSprite(art.Sheet), Vector2.Zero, PanelSize);
        if (Resources.LoadPicture(imagePath) is { } picture)
        {
            OverlayParts.Image(root, "picture", picture, PictureAt, PictureSize);
        }
        else
        {
            OverlayParts.Image(root, "picture", null, PictureAt, PictureSize, art.NoPicture);
            Log.Warn($"share: the picture \"{imagePath}\" cannot be shown");
        }

        OverlayParts.Text(root, "text", text, new(0f, -125f), new(600f, 50f), 34f, art.Ink);
        OverlayParts.Text(root, "address", address, new(0f, -172f), new(600f, 40f), 26f, art.Link);
        var note = OverlayParts.Text(root, "note", "", new(0f, -220f), new(600f, 34f), 24f, art.Ink);

        OverlayParts.Button(root, "copy_btn", art.CopyButton, new(-155f, -290f), new(280f, 110f), () =>
        {
            engine.Clipboard.SetText(text + " " + address);
            note.Text = art.CopiedNote;
        });
        var folder = engine.Services.DataFolder;
        OverlayParts.Button(root, "folder_btn", art.FolderButton, new(155f, -290f), new(320f, 110f), () => OpenFolder(folder));
        OverlayParts.Button(root, "close_btn", art.CloseButton, new(0f, -420f), new(280f, 110f), () => engine.Scene.Destroy(root), Control.Back);
    }

    /// <summary>
    /// The system's file manager on a folder: the folder is one plain argument, made absolute so it
    /// can never read as an option, and no shell sees it.
    /// </summary>
    public static ProcessStartInfo FileManager(string folder)
    {
        var program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        psi.ArgumentList.Add(Path.GetFullPath(folder));
        return psi;
    }

    private void OpenFolder(string folder)
    {
        var psi = FileManager(folder);
        try
        {
            startProcess(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warn($"share: the file manager \"{psi.FileName}\" could not be started on \"{psi.ArgumentList[0]}\": {e.Message}");
        }
    }

    private static void StartProcess(ProcessStartInfo psi)
    {
        using var process = Process.Start(psi);
    }
}
