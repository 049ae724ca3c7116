using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Settings;
using Floorcraft.Screens.Shared;

namespace Floorcraft.App.Scenes;

/// <summary>
/// The title's settings dialog, "SettingsDialogCanvas": the panel art (680 x 1180, drawn 1:1) with
/// the volume sliders and their percentages, the four toggles, the online board's address field
/// with its note, and the close button. Places are given as pixels of the panel art from its top left.
/// </summary>
public static class SettingsDialog
{
    public const string Name = "SettingsDialogCanvas";

    public static readonly Vector2 PanelAt = new(375f, 667f);
    public static readonly Vector2 PanelSize = new(680f, 1180f);

    /// <summary>The sliders' objects, top to bottom: master, music, effects.</summary>
    public static readonly string[] Sliders = ["master", "music", "effects"];
    public static readonly float[] SliderY = [228f, 306f, 384f];
    public const float SliderX = 365f;

    /// <summary>How far a knob travels; the groove reaches half its height past each end.</summary>
    public const float SliderLength = 242f;
    public const float TrackHeight = 28f;
    public static readonly Vector2 KnobSize = new(56f, 56f);
    public static readonly Color FillColor = Color.FromHex("#E8577A");

    // The percentage gauges: three digits right of each slider.
    public const float PercentX = 568f;
    public static readonly Vector2 PercentDigit = new(24f, 33f);
    public const float PercentSpacing = 22f;

    /// <summary>The toggles' buttons, top to bottom: mute, full screen, reduced flashing, pause on focus loss.</summary>
    public static readonly string[] Toggles = ["mute_btn", "fullscreen_btn", "flashing_btn", "focus_btn"];
    public static readonly float[] ToggleY = [462f, 614f, 692f, 770f];
    public const float ToggleX = 560f;
    public static readonly Vector2 ToggleSize = new(132f, 66f);

    public static readonly Vector2 AddressAt = new(340f, 954f);
    public static readonly Vector2 AddressSize = new(544f, 58f);
    public static readonly Vector2 NoteAt = new(340f, 1014f);
    public static readonly Vector2 CloseAt = new(340f, 1090f);
    public static readonly Vector2 CloseSize = new(280f, 110f);

    public static readonly Color Plum = Color.FromHex("#3B2A33");
    public static readonly Color FieldColor = Color.FromHex("#FFFDF7");

    public static SceneObject Build(SceneBuilder b, int order)
    {
        var dialog = b.Dialog(Name, order);
        var panel = b.Image(dialog, "panel", "Settings/panel", SceneBuilder.TopLeft(PanelAt.X, PanelAt.Y), PanelSize);

        Func<BtnAction, Action>[] toggles = [a => a.ClickSettingsMuteBtn, a => a.ClickSettingsFullscreenBtn, a => a.ClickSettingsFlashingBtn, a => a.ClickSettingsFocusPauseBtn];
        for (var i = 0; i < Sliders.Length; i++)
        {
            Slider(b, panel, Sliders[i], OnPanel(SliderX, SliderY[i]));
            b.Digits(panel, Sliders[i] + "_percent", OnPanel(PercentX, SliderY[i]), 3, PercentDigit, PercentSpacing);
        }

        for (var i = 0; i < Toggles.Length; i++)
        {
            b.Button(panel, Toggles[i], "Settings/toggle_off", OnPanel(ToggleX, ToggleY[i]), ToggleSize, toggles[i]);
        }

        var address = b.Group(panel, "address", OnPanel(AddressAt.X, AddressAt.Y));
        address.AddComponent(new UIInputField
        {
            Size = AddressSize,
            Color = FieldColor,
            TextColor = Plum,
            FontSize = SettingsPanel.AddressFontSize,
            Placeholder = SettingsPanel.AddressPlaceholder,
            MaxLength = SettingsPanel.AddressMaxLength,
        });
        b.Text(panel, "note", SettingsPanel.AddressNote, OnPanel(NoteAt.X, NoteAt.Y), new(600f, 30f), 21f, SettingsPanel.NoteColor);

        b.Button(panel, "close_btn", "Settings/close_btn", OnPanel(CloseAt.X, CloseAt.Y), CloseSize, a => a.ClickSettingsCloseBtn);
        dialog.AddComponent<SettingsPanel>();
        return dialog;
    }

    /// <summary>
    /// A slider: an invisible hit area a little taller than the knob, over the groove, the rose fill,
    /// the outline that hides the fill's square end and the knob.
    /// </summary>
    private static void Slider(SceneBuilder b, SceneObject panel, string name, Vector2 at)
    {
        var track = new Vector2(SliderLength + TrackHeight, TrackHeight);
        var o = b.Image(panel, name, null, at, new(SliderLength + KnobSize.X, KnobSize.Y + 12f), raycast: true, color: Color.White.WithAlpha(0f));
        b.Image(o, "track", "Settings/slider_track", Vector2.Zero, track);
        var fill = b.Image(o, "fill", null, Vector2.Zero, new(0f, TrackHeight), color: FillColor);
        b.Image(o, "frame", "Settings/slider_frame", Vector2.Zero, track);
        var knob = b.Image(o, "knob", "Settings/slider_knob", Vector2.Zero, KnobSize);
        o.AddComponent(new UISlider { Length = SliderLength, Knob = knob.Transform, Fill = fill.GetComponent<UIImage>() });
    }

    /// <summary>A point of the panel art (pixels from its top left) as a place on the panel.</summary>
    public static Vector2 OnPanel(float px, float py) => new(px - PanelSize.X / 2f, PanelSize.Y / 2f - py);

    /// <summary>The same point as a screenshot shows it (layout pixels from the screen's top left).</summary>
    public static Vector2 OnScreen(float px, float py) => new(PanelAt.X - PanelSize.X / 2f + px, PanelAt.Y - PanelSize.Y / 2f + py);
}
