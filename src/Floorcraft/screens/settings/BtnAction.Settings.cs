using Floorcraft.Platform.Runtime;
using Floorcraft.Screens.Settings;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;


namespace Floorcraft.Screens.Shared;

/// <summary>The title's settings gear and the settings dialog's toggles and close button.</summary>
public sealed partial class BtnAction
{
    /// <summary>Opens the settings dialog over the title panel, which takes no taps while it is open.</summary>
    public void ClickSettingsBtn()
    {
        var systemController = FindComponent<SystemController>()!;
        var settings = FindComponent<SettingsPanel>()!;
        settings.Show();
        SetCanvasGroupEnable(settings.hud.Behind, 1f, false, false);
        SetCanvasGroupEnable(settings.hud.Dialog, 1f, true, true);
        systemController.PlaySe_Decide();
    }

    /// <summary>Closes the dialog (Esc too) and keeps the preferences for the next run.</summary>
    public void ClickSettingsCloseBtn()
    {
        var systemController = FindComponent<SystemController>()!;
        var settings = FindComponent<SettingsPanel>()!;
        settings.EndEdit();
        SetCanvasGroupEnable(settings.hud.Dialog, 0f, false, false);
        SetCanvasGroupEnable(settings.hud.Behind, 1f, true, true);
        systemController.PlaySe_Cancel();
        Services.Preferences.Save();
    }

    public void ClickSettingsMuteBtn() => FlipSetting(p => p.Mute = !p.Mute);

    public void ClickSettingsFullscreenBtn() => FlipSetting(p => p.Fullscreen = !p.Fullscreen);

    public void ClickSettingsFlashingBtn() => FlipSetting(p => p.ReducedFlashing = !p.ReducedFlashing);

    public void ClickSettingsFocusPauseBtn() => FlipSetting(p => p.PauseOnFocusLoss = !p.PauseOnFocusLoss);

    private void FlipSetting(Action<Preferences> flip)
    {
        var prefs = Services.Preferences;
        flip(prefs);
        prefs.Apply();
        FindComponent<SystemController>()!.PlaySe_Decide();
        FindComponent<SettingsPanel>()!.ShowToggles();
    }
}
