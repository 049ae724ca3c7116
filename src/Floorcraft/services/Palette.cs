using Floorcraft.Platform.Draw;

namespace Floorcraft.Services;

/// <summary>The colours the game's own drawing uses beside its art, each named once.</summary>
public static class Palette
{
    /// <summary>The deep plum of text on cream panels: names, fields, labels.</summary>
    public static readonly Color Plum = Color.FromHex("#3B2A33");

    /// <summary>The cream of headings and labels on the dark backdrops.</summary>
    public static readonly Color Cream = Color.FromHex("#F6E7C8");

    /// <summary>Behind the title, the menus and the floor, where the art leaves the view's edge.</summary>
    public static readonly Color Backdrop = Color.FromHex("#2A1418");

    /// <summary>Behind the start-up and result screens.</summary>
    public static readonly Color Wine = Color.FromHex("#5A1025");

    /// <summary>The rose of addresses and of a value refused.</summary>
    public static readonly Color Rose = Color.FromHex("#C54967");

    /// <summary>The deep wine behind a picture or a clip not there yet.</summary>
    public static readonly Color DeepWine = Color.FromHex("#4C0D1F");
}
