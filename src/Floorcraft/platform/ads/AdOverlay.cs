/*
 * Plays one advertisement clip over the scene and reports how it ended. Build lays out the canvas,
 * track images, countdown and both buttons, then calls Show(0f) so the first state is set before a
 * Frame runs. Frame adds the frame time to the clock, and Show derives the whole picture from that
 * clock: sprites, bobbing, digits and which button is up. A button press goes to End, which stops
 * the clock, destroys the scene object and hands the result to the finish callback.
 */
using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;

namespace Floorcraft.Platform.Ads;

/// <summary>
/// The advertisement on screen: the panel with the clip playing on its screen and the seconds
/// left in the corner; the skip button from the skip time until the end, then the close button.
/// It sits on a canvas over every other and its backdrop takes every tap.
/// </summary>
public sealed class AdOverlay : SceneComponent
{
    public const string CanvasName = "AdCanvas";
    public const int CanvasOrder = 1000;

    /// <summary>
    /// Static initialisers run in the order written, so PanelAt must stay above the places computed
    /// from it, and ScreenAt above CountdownAt: (0, 40) + (0, 80) + (200, 146) gives (200, 266).
    /// </summary>
    public static readonly Vector2 PanelAt = new(0f, 40f);
    public static readonly Vector2 PanelSize = new(680f, 900f);

    /// <summary>The screen of the panel art, where the clip plays.</summary>
    public static readonly Vector2 ScreenAt = PanelAt + new Vector2(0f, 80f);
    public static readonly Vector2 ScreenSize = new(508f, 368f);

    public static readonly Vector2 CountdownAt = ScreenAt + new Vector2(200f, 146f);
    public static readonly Vector2 DigitSize = new(32f, 44f);
    /// <summary>
    /// Skip and close share this place; Show keeps at most one of them visible.
    /// </summary>
    public static readonly Vector2 ButtonAt = PanelAt + new Vector2(0f, -330f);
    public static readonly Vector2 ButtonSize = new(280f, 110f);

    private static readonly Color Backdrop = new(0.08f, 0.03f, 0.05f, 0.88f);
    private static readonly Color CountdownBack = new(0f, 0f, 0f, 0.45f);

    private AdClip clip = null!;
    /// <summary>
    /// Sprites by track, then by frame; the outer index matches clip.Tracks and trackImages.
    /// </summary>
    private Sprite[][] frames = [];
    private UIImage[] trackImages = [];
    private Sprite[] digits = [];
    private UIImage tens = null!;
    private UIImage ones = null!;
    private CanvasGroup countdown = null!;
    private CanvasGroup skip = null!;
    private CanvasGroup close = null!;
    private Action<ShowResult> finish = null!;
    private float length;
    private float skipAfter;
    private float time;
    private bool done;

    /// <summary>True until the clip is skipped or closed (or its scene is left).</summary>
    public bool IsShowing => !done && !SceneObject.IsDestroyed;

    /// <summary>Seconds the clip has played.</summary>
    public float PlayedSeconds => time;

    /// <summary>Builds the overlay in the scene; finish gets the result once, when a button closes it.</summary>
    internal static AdOverlay Build(Scene scene, AdArt art, AdClip clip, Sprite[][] frames, float length, float skipAfter, Action<ShowResult> finish)
    {
        var root = OverlayParts.Canvas(scene, CanvasName, CanvasOrder, Backdrop);
        OverlayParts.Image(root, "panel", Resources.LoadSprite(art.Panel), PanelAt, PanelSize);
        var screen = OverlayParts.Image(root, "screen", null, ScreenAt, ScreenSize, art.Screen);

        var images = new UIImage[clip.Tracks.Length];
        for (var t = 0; t < images.Length; t++)
        {
            var track = clip.Tracks[t];
            // The remainder wraps an Offset past the last frame, and needs at least one frame per
            // track.
            images[t] = OverlayParts.Image(screen, "track" + t, frames[t][track.Offset % frames[t].Length], track.At, track.Size).GetComponent<UIImage>()!;
        }

        var count = OverlayParts.Image(root, "countdown", null, CountdownAt, new(88f, 60f), CountdownBack);
        var digits = new Sprite[10];
        for (var d = 0; d < 10; d++)
        {
            digits[d] = Resources.LoadSprite(art.DigitPrefix + d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var tens = OverlayParts.Image(count, "10", digits[0], new(-17f, 0f), DigitSize).GetComponent<UIImage>()!;
        var ones = OverlayParts.Image(count, "1", digits[0], new(17f, 0f), DigitSize).GetComponent<UIImage>()!;

        var overlay = root.AddComponent(new AdOverlay
        {
            clip = clip,
            frames = frames,
            trackImages = images,
            digits = digits,
            tens = tens,
            ones = ones,
            countdown = count.AddComponent<CanvasGroup>(),
            length = length,
            skipAfter = skipAfter,
            finish = finish,
        });
        // The buttons come after AddComponent because their handlers capture overlay; both groups
        // must be assigned before Show uses them.
        var skipButton = OverlayParts.Button(root, "skip_btn", art.SkipButton, ButtonAt, ButtonSize, () => overlay.End(ShowResult.Skipped));
        overlay.skip = skipButton.AddComponent<CanvasGroup>();
        var closeButton = OverlayParts.Button(root, "close_btn", art.CloseButton, ButtonAt, ButtonSize, () => overlay.End(ShowResult.Finished), Control.Back);
        overlay.close = closeButton.AddComponent<CanvasGroup>();
        overlay.Show(0f);
        Log.Info($"advertisement: clip \"{clip.Name}\", {length:0.#} s, skip after {skipAfter:0.#} s");
        return overlay;
    }

    public override void Frame()
    {
        if (!done)
        {
            Show(time + Time.DeltaTime);
        }
    }

    private void Show(float at)
    {
        time = at;
        for (var t = 0; t < trackImages.Length; t++)
        {
            var track = clip.Tracks[t];
            var f = frames[t];
            var image = trackImages[t];
            // Whole frame times elapsed plus the offset, wrapped: at 0.25 s with 0.1 s frames,
            // offset 3 and 4 frames, (2 + 3) % 4 picks frame 1.
            image.Sprite = f[((int)(time / track.FrameSeconds) + track.Offset) % f.Length];
            if (track.Bob != 0f)
            {
                // One sine period a second around the track's own height: a Bob of 10 adds 10 at
                // 0.25 s and takes 10 away at 0.75 s.
                var y = track.At.Y + track.Bob * MathF.Sin(2f * MathF.PI * time);
                image.Transform.LocalPosition = new Vector3(track.At.X, y, 0f);
            }
        }

        // Rounded up, so a 6 s clip shows 4 at 2.3 s and 0 only once it is over; the clamp keeps
        // digit indexes from going negative when a frame overshoots the end.
        var left = Math.Max(0, (int)MathF.Ceiling(length - time));
        tens.Enabled = left >= 10;
        tens.Sprite = digits[left / 10 % 10];
        ones.Sprite = digits[left % 10];

        var over = time >= length;
        SetVisible(countdown, !over);
        // If skipAfter equals length, these conditions never hold together and only the close
        // button appears.
        SetVisible(skip, time >= skipAfter && !over);
        SetVisible(close, over);
    }

    private static void SetVisible(CanvasGroup group, bool on) => group.Set(on ? 1f : 0f, on, on);

    private void End(ShowResult result)
    {
        if (done)
        {
            return;
        }

        // Set before finish runs, so a callback already sees IsShowing as false.
        done = true;
        Destroy(SceneObject);
        finish(result);
    }
}
