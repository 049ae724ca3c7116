using Floorcraft.Platform.UI;
using Floorcraft.Screens.Shared;

namespace Floorcraft.Screens.Settings;

/// <summary>
/// What the settings dialog's builder made for its panel and buttons to reach: the dialog and the
/// panel it opens over (which takes no taps while it is open); the sliders, knobs and percentages,
/// master first; the toggles and their hover looks, mute first; the address field and its note.
/// </summary>
public sealed record SettingsHud(
    CanvasGroup Dialog, CanvasGroup Behind, UISlider[] Sliders, UIImage[] Knobs, DigitDisplay[] Percents,
    UIButton[] Toggles, BtnScript[] ToggleLooks, UIInputField Address, UIText Note);
