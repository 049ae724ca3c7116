using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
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
    public static readonly Color InvalidColor = Color.FromHex("#C54967");

    private static readonly string[] SliderNames = ["master", "music", "effects"];
    private static readonly string[] ToggleNames = ["mute_btn", "fullscreen_btn", "flashing_btn", "focus_btn"];

    private readonly UISlider[] sliders = new UISlider[3];
    private readonly UIImage[] knobs = new UIImage[3];
    private readonly UIImage[][] percents = new UIImage[3][];
    private readonly UIButton[] toggles = new UIButton[4];
    private readonly BtnScript[] toggleLooks = new BtnScript[4];
    private readonly int[] toggleShown = new int[4];
    private Sprite[] digits = [];
    private Sprite? knob;
    private Sprite? knobDragged;
    private Sprite? on;
    private Sprite? on2;
    private Sprite? off;
    private Sprite? off2;
    private UIInputField address = null!;
    private UIText note = null!;
    private bool editing;
    private string? sized;

    /// <summary>True after the last edit of the address ended on something that is not an address (it was not kept).</summary>
    public bool AddressRejected { get; private set; }

    private Preferences Prefs => Services.Preferences;

    public override void Start()
    {
        const string panel = "SettingsDialogCanvas/panel/";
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

        for (var i = 0; i < sliders.Length; i++)
        {
            var index = i;
            sliders[i] = Get<UISlider>(panel + SliderNames[i]);
            sliders[i].OnChanged = v => SetVolume(index, v);
            knobs[i] = Get<UIImage>(panel + SliderNames[i] + "/knob");
            percents[i] = [Get<UIImage>(panel + SliderNames[i] + "_percent/1"), Get<UIImage>(panel + SliderNames[i] + "_percent/10"), Get<UIImage>(panel + SliderNames[i] + "_percent/100")];
        }

        for (var i = 0; i < toggles.Length; i++)
        {
            toggles[i] = Get<UIButton>(panel + ToggleNames[i]);
            toggleLooks[i] = Get<BtnScript>(panel + ToggleNames[i]);
            toggleShown[i] = -1;
        }

        address = Get<UIInputField>(panel + "address");
        note = Get<UIText>(panel + "note");
        Show();
    }

    public override void Frame()
    {
        for (var i = 0; i < sliders.Length; i++)
        {
            knobs[i].Sprite = sliders[i].IsDragging ? knobDragged : knob;
        }

        ShowToggles();

        FitAddress();
        if (address.IsFocused)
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
        address.Text = p.ServerAddress;
        AddressRejected = false;
        ShowNote();
    }

    /// <summary>Ends an edit of the address still open (the dialog closes).</summary>
    public void EndEdit()
    {
        address.IsFocused = false;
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
        for (var i = 0; i < toggles.Length; i++)
        {
            var state = i switch
            {
                0 => p.Mute,
                1 => p.Fullscreen,
                2 => p.ReducedFlashing,
                _ => p.PauseOnFocusLoss,
            };
            var hover = toggles[i].IsHovered;
            var shown = (state ? 1 : 0) | (hover ? 2 : 0);
            if (shown == toggleShown[i])
            {
                continue;
            }

            toggleShown[i] = shown;
            toggleLooks[i].btn_string = state ? ToggleOn : ToggleOff;
            if (toggleLooks[i].Image is { } image)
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
        sliders[index].Value = v;
        ShowPercent(index, v);
    }

    /// <summary>The volume in whole percent, without leading zeros.</summary>
    private void ShowPercent(int index, float v)
    {
        var n = (int)MathF.Round(v * 100f);
        var places = percents[index];
        var place = 1;
        for (var k = 0; k < places.Length; k++)
        {
            places[k].Sprite = digits[n / place % 10];
            places[k].Color = places[k].Color.WithAlpha(k == 0 || n >= place ? 1f : 0f);
            place *= 10;
        }
    }

    /// <summary>Shrinks the address's lettering so that it stays inside its well; only after an edit.</summary>
    private void FitAddress()
    {
        var text = address.Text;
        if (ReferenceEquals(text, sized))
        {
            return;
        }

        sized = text;
        address.FontSize = AddressFontSize * AddressFitsAtFullSize / Math.Max(text.Length, AddressFitsAtFullSize);
    }

    private void TakeAddress()
    {
        var text = address.Text.Trim();
        AddressRejected = text.Length > 0 && !Preferences.IsHttpAddress(text);
        if (!AddressRejected)
        {
            Prefs.ServerAddress = text;
        }

        ShowNote();
    }

    private void ShowNote()
    {
        note.Text = AddressRejected ? AddressInvalid : AddressNote;
        note.Color = AddressRejected ? InvalidColor : NoteColor;
    }
}
