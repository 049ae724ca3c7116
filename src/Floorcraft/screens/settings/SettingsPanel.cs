using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;
using Floorcraft.Screens.Shared;


namespace Floorcraft.Screens.Settings;

/// <summary>
/// The settings dialog's controller: shows the preferences when it opens, hands every slider move
/// to them at once, keeps the toggles showing what the preferences hold (the M and F11 keys change
/// them too), and takes the board's address when its edit ends, keeping only a usable one.
/// </summary>
public sealed class SettingsPanel : SceneComponent
{
    public const string AddressPlaceholder = "https://… (からっぽでこのパソコン)";
    public const string AddressNote = "からっぽならこのパソコンのランキング・次回の起動から";
    public const string AddressInvalid = "http:// か https:// ではじまるアドレスにしてね";
    public const int AddressMaxLength = 80;

    // The field shows about this many characters at its full size; a longer address is drawn smaller (text is not clipped).
    public const float AddressFontSize = 26f;
    public const int AddressFitsAtFullSize = 40;

    public const string ToggleOn = "Settings/toggle_on";
    public const string ToggleOff = "Settings/toggle_off";

    public static readonly Color NoteColor = Color.FromHex("#6B5260");
    public static readonly Color InvalidColor = Palette.Rose;

    /// <summary>Scene-set: what the dialog's builder made for this panel.</summary>
    public SettingsHud hud = null!;

    private readonly int[] toggleShown = new int[4];
    private Sprite[] digits = [];
    private Sprite? knob;
    private Sprite? knobDragged;
    private Sprite? on;
    private Sprite? on2;
    private Sprite? off;
    private Sprite? off2;
    private bool editing;
    private string? sized;

    /// <summary>True after the last edit of the address ended on something that is not an address (it was not kept).</summary>
    public bool AddressRejected { get; private set; }

    private Preferences Prefs => Services.Preferences;

    public override void Start()
    {
        digits = new Sprite[10];
        for (var d = 0; d < 10; d++)
        {
            digits[d] = Resources.LoadSprite("Common/Number/" + d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        knob = Resources.LoadSprite("Settings/slider_knob");
        knobDragged = Resources.LoadSprite("Settings/slider_knob2");
        on = Resources.LoadSprite(ToggleOn);
        on2 = Resources.LoadSprite(ToggleOn + "2");
        off = Resources.LoadSprite(ToggleOff);
        off2 = Resources.LoadSprite(ToggleOff + "2");

        for (var i = 0; i < hud.Sliders.Length; i++)
        {
            var index = i;
            hud.Sliders[i].OnChanged = v => SetVolume(index, v);
        }

        for (var i = 0; i < toggleShown.Length; i++)
        {
            toggleShown[i] = -1;
        }

        Show();
    }

    public override void Frame()
    {
        for (var i = 0; i < hud.Sliders.Length; i++)
        {
            hud.Knobs[i].Sprite = hud.Sliders[i].IsDragging ? knobDragged : knob;
        }

        ShowToggles();

        FitAddress();
        if (hud.Address.IsFocused)
        {
            editing = true;
        }
        else if (editing)
        {
            editing = false;
            TakeAddress();
        }
    }

    /// <summary>Shows what the preferences hold now (the dialog opens).</summary>
    public void Show()
    {
        var p = Prefs;
        ShowVolume(0, p.MasterVolume);
        ShowVolume(1, p.MusicVolume);
        ShowVolume(2, p.EffectsVolume);
        ShowToggles();
        hud.Address.Text = p.ServerAddress;
        AddressRejected = false;
        ShowNote();
    }

    /// <summary>Ends an edit of the address still open (the dialog closes).</summary>
    public void EndEdit()
    {
        hud.Address.IsFocused = false;
        if (editing)
        {
            editing = false;
            TakeAddress();
        }
    }

    /// <summary>Redraws each toggle that no longer shows its preference or its hover look.</summary>
    public void ShowToggles()
    {
        var p = Prefs;
        for (var i = 0; i < hud.Toggles.Length; i++)
        {
            var state = i switch
            {
                0 => p.Mute,
                1 => p.Fullscreen,
                2 => p.ReducedFlashing,
                _ => p.PauseOnFocusLoss,
            };
            var hover = hud.Toggles[i].IsHovered;
            var shown = (state ? 1 : 0) | (hover ? 2 : 0);
            if (shown == toggleShown[i])
            {
                continue;
            }

            toggleShown[i] = shown;
            hud.ToggleLooks[i].btn_string = state ? ToggleOn : ToggleOff;
            if (hud.ToggleLooks[i].Image is { } image)
            {
                image.Sprite = state ? (hover ? on2 : on) : (hover ? off2 : off);
            }
        }
    }

    private void SetVolume(int index, float v)
    {
        var p = Prefs;
        switch (index)
        {
            case 0:
                p.MasterVolume = v;
                break;
            case 1:
                p.MusicVolume = v;
                break;
            default:
                p.EffectsVolume = v;
                break;
        }

        p.Apply();
        ShowPercent(index, v);
    }

    private void ShowVolume(int index, float v)
    {
        hud.Sliders[index].Value = v;
        ShowPercent(index, v);
    }

    /// <summary>The volume in whole percent, without leading zeros.</summary>
    private void ShowPercent(int index, float v) => hud.Percents[index].ShowTrimmed((int)MathF.Round(v * 100f), digits);

    /// <summary>Shrinks the address's lettering so that it stays inside its well; only after an edit.</summary>
    private void FitAddress()
    {
        var text = hud.Address.Text;
        if (ReferenceEquals(text, sized))
        {
            return;
        }

        sized = text;
        hud.Address.FontSize = AddressFontSize * AddressFitsAtFullSize / Math.Max(text.Length, AddressFitsAtFullSize);
    }

    private void TakeAddress()
    {
        var text = hud.Address.Text.Trim();
        AddressRejected = text.Length > 0 && !Preferences.IsHttpAddress(text);
        if (!AddressRejected)
        {
            Prefs.ServerAddress = text;
        }

        ShowNote();
    }

    private void ShowNote()
    {
        hud.Note.Text = AddressRejected ? AddressInvalid : AddressNote;
        hud.Note.Color = AddressRejected ? InvalidColor : NoteColor;
    }
}
