using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Floorcraft.Tests.E2E;
using Floorcraft.App;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Tests.Tour;

/// <summary>
/// One tour of the game in the real window as a new player takes it, with the sound captured:
/// registration (a typed name), the title and a locked couple, the planned run with a continue by
/// advertisement, the result, ranking, my page with a name change, the book with a page turn and
/// the title's share panel. Each step is photographed into test-output/tour/; the moments (game
/// time) are kept by name, and the log's capture lines tie game time to the wall clock of the sound.
/// </summary>
public sealed partial class TourRun
{
    public const string FirstName = "ワルツ姫 Ünï";
    public const string SecondName = "Ballroom★あい";

    /// <summary>The start tap's frame: six seconds in, long after the title has come up.</summary>
    public const int StartFrame = 360;

    /// <summary>The files of the data folder kept beside the screenshots.</summary>
    private static readonly string[] Kept = ["save.json", "preferences.json"];

    private readonly Dictionary<string, double> moments = [];
    private readonly List<(double Game, DateTime Wall)> anchors = [];

    private TourRun(string name, TourPlan plan, GameRun run, string shots, string wav, Dictionary<string, double> moments)
    {
        Name = name;
        Plan = plan;
        Run = run;
        Shots = shots;
        Wav = wav;
        this.moments = moments;
        var scene = "";
        foreach (Match m in LogLine().Matches(run.LogText))
        {
            if (m.Groups[2].Success)
            {
                scene = m.Groups[2].Value;
                continue;
            }

            var shot = Path.GetFileName(m.Groups[3].Value);
            ScenesShot[shot] = scene;
            if (moments.TryGetValue("shot " + shot, out var at))
            {
                anchors.Add((at, DateTime.ParseExact(m.Groups[1].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)));
            }
        }
    }

    /// <summary>The scene the game had loaded when it took each screenshot, by file name, from its log.</summary>
    public Dictionary<string, string> ScenesShot { get; } = [];

    /// <summary>The preferences the game saved in its data folder, or null.</summary>
    public string PreferencesFile => Path.Combine(Run.DataDir, "preferences.json");

    /// <summary>A kept tour checked again without running the game: its folder's log, moments and sound.</summary>
    public static TourRun Load(string dir)
    {
        var plan = TourPlan.Find(StartFrame);
        var moments = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, double>>(File.ReadAllText(Path.Combine(dir, "moments.json")))!;
        var data = Directory.CreateTempSubdirectory("floorcraft-tour-again-").FullName;
        foreach (var kept in Kept.Append("floorcraft.log").Where(f => File.Exists(Path.Combine(dir, f))))
        {
            File.Copy(Path.Combine(dir, kept), Path.Combine(data, kept));
        }

        return new TourRun(Path.GetFileName(dir), plan, new GameRun(0, "", "", data), dir, Path.Combine(dir, "sound.wav"), moments);
    }

    public string Name { get; }
    public TourPlan Plan { get; }
    public GameRun Run { get; }
    public string Shots { get; }
    public string Wav { get; }

    /// <summary>The game time of a named moment (a tap, a scene reached, a shot).</summary>
    public double At(string moment) => moments.TryGetValue(moment, out var t) ? t : throw new KeyNotFoundException(moment);

    public Picture Shot(string name) => Picture.Load(Path.Combine(Shots, name));

    /// <summary>The game time of a frame of the plan (counted from the start tap).</summary>
    public static double PlanTime(int frame) => (StartFrame + frame) * TourPlan.FrameTime;

    /// <summary>Seconds of wall clock from the first capture to the moment of game time, interpolated between the captures.</summary>
    public double WallSeconds(double game)
    {
        Assert.True(anchors.Count >= 2, $"only {anchors.Count} capture lines in the log");
        var i = 1;
        while (i < anchors.Count - 1 && anchors[i].Game < game)
        {
            i++;
        }

        var (g0, w0) = anchors[i - 1];
        var (g1, w1) = anchors[i];
        var s0 = (w0 - anchors[0].Wall).TotalSeconds;
        var s1 = (w1 - anchors[0].Wall).TotalSeconds;
        return s0 + (game - g0) * (s1 - s0) / (g1 - g0);
    }

    public static TourRun Take(string display, string name, IDictionary<string, string>? env = null)
    {
        var plan = TourPlan.Find(StartFrame);
        var dir = GameProcess.OutputFolder(Path.Combine("tour", name));
        foreach (var f in Directory.EnumerateFiles(dir, "*.png"))
        {
            File.Delete(f);
        }

        var sound = Directory.CreateTempSubdirectory("floorcraft-tour-sound-").FullName;
        var wav = Path.Combine(sound, "out.wav");
        var conf = Path.Combine(sound, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        var environment = new Dictionary<string, string>(env ?? new Dictionary<string, string>()) { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf };

        var moments = new Dictionary<string, double>();
        var lines = new List<(double Time, string Command)>();
        void At(double t, string command) => lines.Add((t, command));
        void Shot(double t, string file)
        {
            moments["shot " + file] = t;
            At(t, $"shot {Path.Combine(dir, file)}");
        }

        void Tap(double t, (float X, float Y) p, string moment)
        {
            moments[moment] = t;
            At(t, $"move {TourLayout.Move(p)}");
            At(t + 0.05, "down");
            At(t + 0.10, "up");
        }

        static (float, float) P(System.Numerics.Vector2 v) => (v.X, v.Y);

        // Registration: the default name wiped, a name typed, decide.
        Shot(0.60, "01-registration.png");
        Tap(0.70, TourLayout.Centre(LoadScene.Name, "NameInputField"), "field");
        for (var i = 0; i < LoadScene.NameMaxLength; i++)
        {
            At(0.90 + i * 0.01, "key backspace");
        }

        At(1.10, $"text {FirstName}");
        Shot(1.30, "02-name-typed.png");
        Tap(1.40, TourLayout.Centre(LoadScene.Name, "decide_btn"), "decide");

        // The title, and the couple a new player has not opened yet.
        Shot(3.50, "03-title.png");
        Tap(4.20, TourLayout.Centre(TitleScene.Name, "mini_player2_btn"), "locked couple");
        Shot(5.00, "04-locked-couple.png");

        // The planned run, replayed from the start tap.
        moments["start"] = PlanTime(0);
        foreach (var (frame, command) in plan.Inputs)
        {
            lines.Add((PlanTime(frame) - TourPlan.FrameTime / 2, command));
        }

        moments["play"] = PlanTime(plan.GameStarts);
        Shot(PlanTime(plan.GameStarts) - 1.0, "05-description.png");
        Shot(PlanTime(plan.GameStarts) + 3.0, "06-play.png");
        Shot(PlanTime(plan.FirstGameOver) + 2.6, "07-continue.png");
        moments["continue"] = PlanTime(plan.ContinueTap);
        Shot(PlanTime(plan.ContinueTap) + 2.5, "08-advertisement.png");
        Shot(PlanTime(plan.AdCloseShown) - 0.1, "09-advertisement-close.png");
        moments["ad closed"] = PlanTime(plan.AdClosed);
        Shot(PlanTime(plan.AdClosed) + 1.0, "10-play-on.png");
        var result = PlanTime(plan.ResultLoads);
        moments["result"] = result;
        Shot(result + 3.5, "11-result.png");

        // Back to the title; ranking; my page with a name change; the book; the share panel.
        var t = result + 4.0;
        Tap(t, TourLayout.Centre(ScoreScene.Name, "Canvas/title_btn"), "title again");
        Tap(t += 2.0, (TitleScene.NavX[1], TitleScene.NavY), "ranking");
        Shot(t += 2.5, "12-ranking.png");
        Tap(t += 0.2, TourLayout.Centre("Ranking", "Canvas/back_btn"), "ranking back");
        Tap(t += 2.0, (TitleScene.NavX[0], TitleScene.NavY), "my page");
        Shot(t += 2.5, "13-my-page.png");
        Tap(t += 0.2, TourLayout.Centre("MyPage", "Canvas/edit_btn"), "edit");
        Tap(t += 1.0, TourLayout.Centre("MyPage", "NameDialogCanvas/NameInputField"), "name field");
        for (var i = 0; i < MyPageScene.MaxNameLength + 2; i++)
        {
            At(t + 0.2 + i * 0.01, "key backspace");
        }

        At(t += 0.5, $"text {SecondName}");
        Shot(t += 0.3, "14-name-dialog.png");
        Tap(t += 0.2, TourLayout.Centre("MyPage", "NameDialogCanvas/decide_btn"), "name decide");
        Shot(t += 2.0, "15-my-page-renamed.png");
        Tap(t += 0.2, TourLayout.Centre("MyPage", "Canvas/back_btn"), "my page back");
        Tap(t += 2.0, (TitleScene.NavX[2], TitleScene.NavY), "collection");
        Shot(t += 1.5, "16-collection.png");
        Tap(t += 0.2, (CollectionScene.PageButtonX[1], CollectionScene.PageButtonY), "page turn");
        Shot(t + 1.45, "17-page-turning.png");
        Shot(t += 3.5, "18-page-two.png");
        Tap(t += 0.2, P(CollectionScene.BackAt), "collection back");

        // Settings: the gear, the music slider dragged from full to a third, closed (which saves).
        moments["title music"] = t + 1.5;
        Tap(t += 2.6, P(TitleScene.SettingsButtonAt), "settings");
        var row = SettingsDialog.SliderY[1];
        var knob = SettingsDialog.OnScreen(SettingsDialog.SliderX + SettingsDialog.SliderLength / 2f, row);
        var third = SettingsDialog.OnScreen(SettingsDialog.SliderX - SettingsDialog.SliderLength / 6f, row);
        moments["music drag"] = t += 0.6;
        At(t, $"move {TourLayout.Move((knob.X, knob.Y))}");
        At(t + 0.1, "down");
        At(t + 0.2, $"move {TourLayout.Move(((knob.X + third.X) / 2f, knob.Y + 20f))}");
        At(t + 0.3, $"move {TourLayout.Move((third.X, third.Y + 30f))}");
        At(t + 0.4, "up");
        At(t + 0.5, "move 375 1300");
        Shot(t += 0.8, "19-settings.png");
        var close = SettingsDialog.OnScreen(SettingsDialog.CloseAt.X, SettingsDialog.CloseAt.Y);
        Tap(t += 0.2, (close.X, close.Y), "settings close");
        moments["quieter music"] = t + 0.6;
        Shot(t += 1.8, "20-settings-closed.png");
        Tap(t += 0.2, P(TitleScene.ShareButtonAt), "share");
        Shot(t += 1.8, "21-share.png");
        moments["end"] = t += 0.3;
        At(t, "exit");

        var script = new StringBuilder();
        foreach (var (time, command) in lines.OrderBy(l => l.Time))
        {
            script.Append(time.ToString("0.00000", CultureInfo.InvariantCulture)).Append(' ').Append(command).Append('\n');
        }

        File.WriteAllText(Path.Combine(dir, "tour.script"), script.ToString());
        File.WriteAllText(Path.Combine(dir, "moments.json"), System.Text.Json.JsonSerializer.Serialize(moments));
        var run = GameProcess.Run(display, ["--seed", plan.Seed.ToString(CultureInfo.InvariantCulture)], script.ToString(),
            env: environment, timeOut: TimeSpan.FromSeconds(t * 3 + 60));
        File.WriteAllText(Path.Combine(dir, "floorcraft.log"), run.LogText);
        foreach (var kept in Kept.Where(f => File.Exists(Path.Combine(run.DataDir, f))))
        {
            File.Copy(Path.Combine(run.DataDir, kept), Path.Combine(dir, kept), overwrite: true);
        }
        if (File.Exists(wav))
        {
            File.Copy(wav, Path.Combine(dir, "sound.wav"), overwrite: true);
        }

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; errors:\n{run.Stderr}");
        return new TourRun(name, plan, run, dir, wav, moments);
    }

    [GeneratedRegex(@"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}) (?:(?:Floorcraft starting: )?scene (\w+)(?:,.*)?|screen capture saved: (.+))$", RegexOptions.Multiline)]
    private static partial Regex LogLine();
}
