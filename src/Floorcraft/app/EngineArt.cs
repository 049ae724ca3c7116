using Floorcraft.Platform.Ads;
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Share;
using Floorcraft.Services;

namespace Floorcraft.App;

/// <summary>
/// The game's art and words that the engine's own pieces show, handed to them by the wiring: the
/// window's title, font and icon, the screenshots' folder and toasts, the advertisement player's panel and clips, the share sheet.
/// </summary>
internal static class EngineArt
{
    public const string Font = "Fonts/MTLmr3m.ttf";

    /// <summary>Glyphs the game's rounded face lacks (accented Latin, Greek, Cyrillic, Arabic, Hebrew: other players' names).</summary>
    public const string FallbackFont = "Fonts/DejaVuSans.ttf";

    public const string Icon = "Common/icon.png";

    /// <summary>Screenshots go to the player's pictures, under Floorcraft.</summary>
    public static readonly HostWords Words = new("Floorcraft", "Floorcraft", "floorcraft-", "スクリーンショットを保存しました", "スクリーンショットを保存できませんでした");

    /// <summary>Our own advertisements: the clips, pictures of the game animated on the panel's screen, taken in turn.</summary>
    public static readonly AdArt Ads = new("Game/UI/ad_panel", "Common/Number/", "Game/UI/ad_skip_btn", "Game/UI/ad_close_btn",
    [
        new("couple", [
            new(AdClip.Numbered("Title/logo/", 0, 4), 0.15f, new(0f, 122f), new(220f, 110f)),
            new(["Game/Player/player1_1", "Game/Player/player1_2", "Game/Player/player1_3"], 0.3f, new(0f, -65f), new(200f, 200f), Bob: 10f),
            new(["Game/Item/onpu1", "Game/Item/onpu2"], 0.5f, new(-170f, -30f), new(70f, 70f), Bob: 14f),
            new(["Game/Item/onpu2", "Game/Item/onpu1"], 0.5f, new(170f, -30f), new(70f, 70f), Bob: 14f),
        ]),
        new("book", [
            new(AdClip.Numbered("Title/logo/", 0, 4), 0.15f, new(0f, 122f), new(220f, 110f)),
            new(AdClip.Numbered("Collection/CharaThum/thm_chara", 1, 16), 0.4f, new(-165f, -60f), new(140f, 140f), Offset: 0, Bob: 8f),
            new(AdClip.Numbered("Collection/CharaThum/thm_chara", 1, 16), 0.4f, new(0f, -60f), new(140f, 140f), Offset: 5, Bob: 8f),
            new(AdClip.Numbered("Collection/CharaThum/thm_chara", 1, 16), 0.4f, new(165f, -60f), new(140f, 140f), Offset: 10, Bob: 8f),
        ]),
    ], Palette.DeepWine);

    public static readonly ShareArt Share = new("Score/share_sheet", "Score/share_copy_btn", "Score/share_folder_btn", "Score/share_close_btn", "コピーしました", Palette.Plum, Palette.Rose, Palette.DeepWine);
}
