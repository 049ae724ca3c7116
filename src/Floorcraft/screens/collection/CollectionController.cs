using System.Numerics;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.UI;
using Floorcraft.Services;
using static Floorcraft.Screens.Shared.Panels;


namespace Floorcraft.Screens.Collection;

/// <summary>
/// The collection book (one per scene): eight slots per page showing met characters or the
/// no-data picture, the character dialog, and the page-turn state machine (fade the slots
/// out, flip the book through its frames, refill, fade in).
/// </summary>
public sealed class CollectionController : SceneComponent
{
    public const int SlotsPerPage = 8;
    public const int CharaCount = 16;
    public const float FadePerStep = 0.02f;

    /// <summary>What a tap on an unmet slot says, for a while, under the book.</summary>
    public const string NotMetLine = "まだであっていないキャラクターです";
    public const float NotMetSeconds = 1.5f;

    // The tapped unmet slot shakes sideways, dying away.
    private const float ShakeSeconds = 0.3f;
    private const float ShakeWidth = 10f;
    private const float ShakeSpeed = 60f;

    private SystemController systemController = null!;

    public CollectionAnimStatus collecitonStatus = CollectionAnimStatus.non;
    public CollectionPage nowPage = CollectionPage.pageMin;
    private Sprite[] bookImages = [];
    private charaBtnObj[] charaBtnObjs = [];
    private Sprite noDataImage = null!;
    private float animTime;
    private UIImage? shaking;
    private Vector3 shakeHome;
    private float shakeTime;
    private float notMetTime;

    /// <summary>Scene-set: what the scene's builder made for this screen.</summary>
    public CollectionBook book = null!;

    // Book frames by 0.12 s of the flip (constant data: no allocation on the first turn).
    private static ReadOnlySpan<int> NextFrames => [0, 1, 2, 3, 4, 5, 6];
    private static ReadOnlySpan<int> PreFrames => [0, 6, 5, 4, 3, 2, 1];

    /// <summary>The characters of the book, index = CharaCollectionKind value (for tests and the dialog).</summary>
    public IReadOnlyList<charaBtnObj> Charas => charaBtnObjs;

    /// <summary>The save data of this engine.</summary>
    private MarivelPlayerPrefs MarivelPlayerPrefs => new(Services.Save);

    public override void Start()
    {
        systemController = FindComponent<SystemController>()!;
        bookImages = Resources.LoadAllSprites("Collection/Book/");
        noDataImage = Resources.LoadSprite("Collection/nodata");
        charaBtnObjs = new charaBtnObj[CharaCount];
        for (var e = 0; e < CharaCount; e++)
        {
            var n = e + 1;
            charaBtnObjs[e] = new charaBtnObj
            {
                num = n,
                name = CharaTable.Rows[e].Name,
                description = CharaTable.Rows[e].Description,
                spThumbnail = Resources.LoadSprite("Collection/CharaThum/thm_chara" + n),
                spProf = Resources.LoadSprite("Collection/CharaProf/prof_chara" + n),
            };
        }

        loadCharaBtnInfo();
        SetCanvasGroupEnable(book.Page, 1f, true, true);
    }

    public override void FixedStep()
    {
        AnswerUnmetStep(Time.DeltaTime);

        // Page buttons only where they lead somewhere.
        var onFirst = nowPage == CollectionPage.pageMin;
        book.Next.Enabled = onFirst;
        book.Pre.Enabled = !onFirst;

        if (collecitonStatus == CollectionAnimStatus.non)
        {
            animTime = 0f;
            return;
        }

        animTime += Time.DeltaTime;
        if (collecitonStatus == CollectionAnimStatus.transDecNext)
        {
            FadeOut(CollectionAnimStatus.next);
        }

        if (collecitonStatus == CollectionAnimStatus.next)
        {
            Flip(NextFrames, CollectionAnimStatus.transIncNext);
        }

        if (collecitonStatus == CollectionAnimStatus.transIncNext)
        {
            FadeIn();
        }

        if (collecitonStatus == CollectionAnimStatus.transDecPre)
        {
            FadeOut(CollectionAnimStatus.pre);
        }

        if (collecitonStatus == CollectionAnimStatus.pre)
        {
            Flip(PreFrames, CollectionAnimStatus.transIncPre);
        }

        if (collecitonStatus == CollectionAnimStatus.transIncPre)
        {
            FadeIn();
            animTime = 0f;
        }
    }

    /// <summary>A tap on an unmet slot: it shakes and the line says it is not met yet; no sound, nothing opens.</summary>
    public void AnswerUnmet(UIImage slot)
    {
        StopShake();
        shaking = slot;
        shakeHome = slot.Transform.LocalPosition;
        shakeTime = 0f;
        notMetTime = 0f;
        book.NotMet.Text = NotMetLine;
    }

    /// <summary>Fills the eight slots for nowPage: the thumbnail of a met character, else the no-data picture.</summary>
    public void loadCharaBtnInfo()
    {
        for (var s = 1; s <= SlotsPerPage; s++)
        {
            var e = (int)nowPage * SlotsPerPage + (s - 1);
            if (e <= CharaCount)
            {
                var met = e < CharaCount && MarivelPlayerPrefs.LoadCharaEncount(e) == 1;
                book.Slots[s - 1].Sprite = met ? charaBtnObjs[e].spThumbnail : noDataImage;
            }
        }
    }

    /// <summary>Fills the character dialog for the slot of this object name ("chara3_btn").</summary>
    public void setCharaDialogInfo(string clickBtnName)
    {
        var n = int.Parse(clickBtnName.Replace("chara", "", StringComparison.Ordinal).Replace("_btn", "", StringComparison.Ordinal), System.Globalization.CultureInfo.InvariantCulture);
        var e = n + (int)nowPage * SlotsPerPage - 1;
        var r = charaBtnObjs[e];
        book.Number.Show(r.num, systemController.numImage);
        book.Prof.Sprite = r.spProf;
        book.Name.Text = r.name;
        book.Description.Text = r.description;
    }

    private void AnswerUnmetStep(float dt)
    {
        if (book.NotMet.Text.Length > 0)
        {
            notMetTime += dt;
            if (notMetTime > NotMetSeconds)
            {
                book.NotMet.Text = "";
            }
        }

        if (shaking is null)
        {
            return;
        }

        shakeTime += dt;
        if (shakeTime > ShakeSeconds || collecitonStatus != CollectionAnimStatus.non)
        {
            StopShake();
            return;
        }

        var dx = ShakeWidth * MathF.Sin(shakeTime * ShakeSpeed) * (1f - shakeTime / ShakeSeconds);
        shaking.Transform.LocalPosition = shakeHome + new Vector3(dx, 0f, 0f);
    }

    private void StopShake()
    {
        if (shaking is not null)
        {
            shaking.Transform.LocalPosition = shakeHome;
            shaking = null;
        }
    }

    private void FadeOut(CollectionAnimStatus then)
    {
        book.SlotGroup.Alpha -= FadePerStep;
        book.SlotGroup.BlocksPointer = false;
        if (book.SlotGroup.Alpha <= 0f)
        {
            book.SlotGroup.Alpha = 0f;
            collecitonStatus = then;
            animTime = 0f;
        }
    }

    private void Flip(ReadOnlySpan<int> frames, CollectionAnimStatus then)
    {
        var a = animTime;
        if (a <= 0.84f)
        {
            // Frames of 0.12 s, each bound inclusive: up to 0.12 frame 0, up to 0.24 frame 1, …
            var i = 0;
            while (i < frames.Length - 1 && a > (i + 1) * 0.12f)
            {
                i++;
            }

            book.Book.Sprite = bookImages[frames[i]];
        }
        else if (a <= 0.96f)
        {
            book.Book.Sprite = bookImages[0];
            collecitonStatus = then;
            animTime = 0f;
            loadCharaBtnInfo();
        }
    }

    private void FadeIn()
    {
        book.SlotGroup.Alpha += FadePerStep;
        if (book.SlotGroup.Alpha >= 1f)
        {
            book.SlotGroup.Alpha = 1f;
            collecitonStatus = CollectionAnimStatus.non;
            animTime = 0f;
            book.SlotGroup.BlocksPointer = true;
        }
    }
}
