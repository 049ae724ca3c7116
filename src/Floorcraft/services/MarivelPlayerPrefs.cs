using System.Globalization;
using Floorcraft.Platform.Store;

namespace Floorcraft.Services;

/// <summary>
/// The game's only way to the save data: one typed save and load per saved value. Values are stored as given;
/// callers apply any caps. Every save flushes except the encounter flag, which is set on every fixed step.
/// A view over the engine's save store (EngineServices.Save): a component takes it as
/// <c>MarivelPlayerPrefs => new(Services.Save)</c>, so two engines never share a save.
/// </summary>
public readonly struct MarivelPlayerPrefs(IKeyValueStore store)
{
    private const string PLAYER_NAME_KEY = "PlayerName";
    private const string TOTAL_SCORE_KEY = "TotalScore";
    private const string HIGHT_SCORE1_KEY = "HightScore1";
    private const string HIGHT_SCORE2_KEY = "HightScore2";
    private const string HIGHT_SCORE3_KEY = "HightScore3";
    private const string PLAY_COUNT_KEY = "PlayCount";
    private const string OBJECT_ID_KEY = "ObjectId";

    // Every character kind the collection book knows, and some room; keys built once so the per-step save allocates nothing.
    private static readonly string[] CharaEncountKeys = BuildCharaEncountKeys(32);

    /// <summary>The store behind every save and load; the program opens the file-backed one at start-up.</summary>
    public IKeyValueStore Store { get; } = store;

    public void SavePlayerName(string name) => SaveString(PLAYER_NAME_KEY, name);

    public string LoadPlayerName() => Store.GetString(PLAYER_NAME_KEY, "");

    public void SaveTotalScore(int totalPoint) => SaveInt(TOTAL_SCORE_KEY, totalPoint);

    public int LoadTotalScore() => Store.GetInt(TOTAL_SCORE_KEY, 0);

    public void SaveHighScore1(int highScore) => SaveInt(HIGHT_SCORE1_KEY, highScore);

    public int LoadHighScore1() => Store.GetInt(HIGHT_SCORE1_KEY, 0);

    public void SaveHighScore2(int highScore) => SaveInt(HIGHT_SCORE2_KEY, highScore);

    public int LoadHighScore2() => Store.GetInt(HIGHT_SCORE2_KEY, 0);

    public void SaveHighScore3(int highScore) => SaveInt(HIGHT_SCORE3_KEY, highScore);

    public int LoadHighScore3() => Store.GetInt(HIGHT_SCORE3_KEY, 0);

    public void SavePlayCount(int playCount) => SaveInt(PLAY_COUNT_KEY, playCount);

    public int LoadPlayCount() => Store.GetInt(PLAY_COUNT_KEY, 0);

    public void SaveObjectId(string objectId) => SaveString(OBJECT_ID_KEY, objectId);

    public string LoadObjectId() => Store.GetString(OBJECT_ID_KEY, "");

    /// <summary>Marks the character as met. Not flushed: it becomes durable with the next other save.</summary>
    public void SaveCharaEncount(int charaKind) => Store.SetInt(CharaEncountKey(charaKind), 1);

    public int LoadCharaEncount(int charaKind) => Store.GetInt(CharaEncountKey(charaKind), 0);

    private void SaveInt(string key, int value)
    {
        Store.SetInt(key, value);
        Store.Flush();
    }

    private void SaveString(string key, string value)
    {
        Store.SetString(key, value);
        Store.Flush();
    }

    private static string CharaEncountKey(int charaKind) =>
        (uint)charaKind < (uint)CharaEncountKeys.Length
            ? CharaEncountKeys[charaKind]
            : "CharaEncount" + charaKind.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildCharaEncountKeys(int count)
    {
        var keys = new string[count];
        for (var n = 0; n < count; n++)
        {
            keys[n] = "CharaEncount" + n.ToString(CultureInfo.InvariantCulture);
        }

        return keys;
    }
}
