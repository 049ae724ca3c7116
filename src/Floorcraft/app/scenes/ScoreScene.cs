using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Screens.Result;
using Floorcraft.Services;

namespace Floorcraft.App.Scenes;

/// <summary>
/// The "Score" scene: the result board with this run, the three best and the total, the
/// new-record banner above it, the share panel and the way back to the title; the board, the
/// banner and the reconnect dialog are hidden until the controller shows them.
/// </summary>
public static class ScoreScene
{
    public const string Name = SceneNames.Score;

    public const int BackgroundOrder = 0;
    public const int BoardOrder = 1;
    public const int NewRecordOrder = 2;
    public const int ReconnectDialogOrder = 10;

    // The board's art is 680 x 980; its wells are placed by their centres on that art (from its top).
    private const float BoardScale = 0.78f;
    private static readonly Vector2 BoardAt = new(0f, 138f);
    private const float ScoreWellY = 250f;
    private const float FirstWellY = 470f;
    private const float SecondWellY = 576f;
    private const float ThirdWellY = 681f;
    private const float TotalWellY = 856f;

    private static readonly Vector2 ScoreDigit = new(56f, 77f);
    private static readonly Vector2 BoardDigit = new(40f, 55f);

    public static void Build(Scene s)
    {
        var b = new SceneBuilder(s);
        b.Camera(5f, Palette.Wine);

        var background = b.Canvas("BgCanvas", BackgroundOrder, 1f, false, false);
        b.Image(background, "screen_bg", "Common/screen_bg", Vector2.Zero, new(Screen.Width, Screen.Height));

        var canvas = b.Canvas("Canvas", BoardOrder, 0f, false, false);
        b.Image(canvas, "board", "Score/board", BoardAt, new Vector2(680f, 980f) * BoardScale);
        var score = b.Digits(canvas, "scoreObj", OnBoard(ScoreWellY), SceneBuilder.ScorePlaces, ScoreDigit, 60f);
        var ranks = b.Group(canvas, "rnk_bg", Vector2.Zero);
        DigitDisplay[] best =
        [
            b.Digits(ranks, "first", OnBoard(FirstWellY), SceneBuilder.ScorePlaces, BoardDigit, 44f),
            b.Digits(ranks, "second", OnBoard(SecondWellY), SceneBuilder.ScorePlaces, BoardDigit, 44f),
            b.Digits(ranks, "third", OnBoard(ThirdWellY), SceneBuilder.ScorePlaces, BoardDigit, 44f),
        ];
        var total = b.Digits(ranks, "total", OnBoard(TotalWellY), SceneBuilder.TotalPlaces, BoardDigit, 46f);

        // The share button fills the empty lower part of its panel's art.
        var share = b.Image(canvas, "share_panel", "Score/share_panel", new(0f, -360f), new(450f, 225f));
        b.Button(share, "share_btn", "Score/share_btn", new(0f, -58f), new(210f, 77f), a => a.ClickShareBtn);
        b.Button(canvas, "title_btn", "Common/title_btn", new(-160f, -575f), new(288f, 99f), a => a.ClickReturnTitleBtn, Control.Back);
        b.Button(canvas, "retry_btn", "Score/retry_btn", new(160f, -575f), new(288f, 99f), a => a.ClickRetryBtn);

        var newRecord = b.Canvas("NewRecordCanvas", NewRecordOrder, 0f, false, false);
        b.Image(newRecord, "new_record", "Score/new_record", new(0f, 585f), new(392f, 126f));

        var reconnect = b.ReconnectDialog(ReconnectDialogOrder, a => a.ClickRecconect_Score);
        var board = new ScoreBoard(SceneBuilder.PanelOf(canvas), score, best, total, SceneBuilder.PanelOf(newRecord), reconnect);
        s.Create("ScoreController").AddComponent(new ScoreController { board = board });
    }

    private static Vector2 OnBoard(float wellY) => BoardAt + new Vector2(0f, (980f / 2f - wellY) * BoardScale);
}
