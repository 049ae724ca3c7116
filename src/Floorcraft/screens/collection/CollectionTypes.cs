using Floorcraft.Platform.Draw;


namespace Floorcraft.Screens.Collection;

/// <summary>The two pages of the book; page p shows rows p × 8 + 1 to p × 8 + 8.</summary>
public enum CollectionPage
{
    pageMin = 0,
    pageMax = 1,
}

/// <summary>The page-turn state of the book.</summary>
public enum CollectionAnimStatus
{
    non = 0,
    transIncPre = 1,
    transDecPre = 2,
    pre = 3,
    transIncNext = 4,
    transDecNext = 5,
    next = 6,
}

/// <summary>One character of the book: its number, name, profile text and two pictures.</summary>
public sealed class charaBtnObj
{
    public int num;
    public string name = "";
    public string description = "";
    public Sprite? spThumbnail;
    public Sprite? spProf;
}

/// <summary>
/// The sixteen characters of the book, row n at index n − 1 (= the CharaCollectionKind value).
/// The "＆" of rows 1 and 2 is the full-width ampersand; the parentheses are plain ASCII.
/// </summary>
public static class CharaTable
{
    public static readonly (string Name, string Description)[] Rows =
    [
        ("ソウ＆みなと", "ナチュラルターンに命をかける\n王道スタンダードダンサー。\n練習量は週8回。"),
        ("ゲン＆ちさと", "踊るために生まれてきた\nラテンダンサー。"),
        ("アルル", "アルパカのアルル。\n普段の長い首が踊るときには\n短くなってしまうのが悩み。"),
        ("岩城先生", "その昔「フロアを統べる重戦車」\nと恐れられた大御所審査員。"),
        ("谷先生", "その昔「フロアに咲く舞姫」\nと恐れられた大御所審査員。"),
        ("PP兄妹", "PPを得意とするパンダの兄妹。\n兄はパン吉。妹はパン奈。"),
        ("PP兄妹(アナザーカラーver)", "高級な笹を食べ続けたことで\n大人の雰囲気を醸し出すように\nなったPP兄妹。"),
        ("トロット夫妻", "スローフォックストロット\nを得意とするキツネの夫婦。\n家庭では妻がリードをしている。"),
        ("トロット夫妻(ウエディングver)", "若かりし頃、\n両親の反対を押し切って\n極秘結婚したトロット夫妻。"),
        ("ニャーヨーカー", "ニューヨークを得意とする\n猫のカップル。近々の目標は\nニューヨーク旅行をすること。"),
        ("ニャーヨーカー(アナザーカラーver)", "本場ニューヨークでニュー\nヨークを踊るニャーヨーカー。"),
        ("パソドッグス", "パソドブレを得意とする\n犬のカップル。第2ハイライトの\n際には力強く吠える。"),
        ("パソドッグス(アナザーカラーver)", "準決勝からギアを上げてきた\nパソドッグス。"),
        ("西浦組", "絶対的な技術と絶え間ない努力\nにより人々を魅了する\n強豪ダンサー。"),
        ("菊川組", "抜群のスタイルと身体能力で\n世界を股にかける強豪ダンサー。"),
        ("大御所(舞踏ver)", "普段は見せることのない濃密で\n上品なダンスを披露する\n大御所たち。"),
    ];
}
