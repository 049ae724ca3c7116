using Floorcraft.Platform.UI;
using Floorcraft.Screens.Shared;

namespace Floorcraft.Screens.Settings;

/// <summary>What the settings dialog's builder made for its panel and buttons to reach.</summary>
public sealed class SettingsHud
{
    /// <summary>"SettingsDialogCanvas" itself.</summary>
    public required CanvasGroup Dialog { get; init; }

    /// <summary>The panel the dialog opens over, which takes no taps while it is open.</summary>
    public required CanvasGroup Behind { get; init; }

    /// <summary>Master, music, effects: the slider, its knob's image and its percentage.</summary>
    public required UISlider[] Sliders { get; init; }

    public required UIImage[] Knobs { get; init; }

    public required DigitDisplay[] Percents { get; init; }

    /// <summary>Mute, full screen, reduced flashing, pause on focus loss: the button and its hover look.</summary>
    public required UIButton[] Toggles { get; init; }

    public required BtnScript[] ToggleLooks { get; init; }

    public required UIInputField Address { get; init; }

    public required UIText Note { get; init; }
}
