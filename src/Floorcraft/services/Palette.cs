using Floorcraft.Platform.Draw;

namespace Floorcraft.Services;

/// <summary>The colours the game's own drawing uses beside its art, each named once.</summary>
public static class Palette
{
    /// <summary>The deep plum of text on cream panels: names, fields, labels.</summary>
    public static readonly Color Plum = Color.FromHex("#3B2A33");
}
