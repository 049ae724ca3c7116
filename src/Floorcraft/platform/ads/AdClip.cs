using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Ads;

/// <summary>A promotional clip of our own: pictures of the game animated on the advertisement's screen.</summary>
public sealed record AdClip(string Name, AdTrack[] Tracks)
{
    /// <summary>The clips the advertisement player takes in turn.</summary>
    public static readonly AdClip[] Ours =
    [
        new("couple", [
            new(Numbered("Title/logo/", 0, 4), 0.15f, new(0f, 122f), new(220f, 110f)),
            new(["Game/Player/player1_1", "Game/Player/player1_2", "Game/Player/player1_3"], 0.3f, new(0f, -65f), new(200f, 200f), Bob: 10f),
            new(["Game/Item/onpu1", "Game/Item/onpu2"], 0.5f, new(-170f, -30f), new(70f, 70f), Bob: 14f),
            new(["Game/Item/onpu2", "Game/Item/onpu1"], 0.5f, new(170f, -30f), new(70f, 70f), Bob: 14f),
        ]),
        new("book", [
            new(Numbered("Title/logo/", 0, 4), 0.15f, new(0f, 122f), new(220f, 110f)),
            new(Numbered("Collection/CharaThum/thm_chara", 1, 16), 0.4f, new(-165f, -60f), new(140f, 140f), Offset: 0, Bob: 8f),
            new(Numbered("Collection/CharaThum/thm_chara", 1, 16), 0.4f, new(0f, -60f), new(140f, 140f), Offset: 5, Bob: 8f),
            new(Numbered("Collection/CharaThum/thm_chara", 1, 16), 0.4f, new(165f, -60f), new(140f, 140f), Offset: 10, Bob: 8f),
        ]),
    ];

    /// <summary>"prefix" + n for n from first to last.</summary>
    public static string[] Numbered(string prefix, int first, int last) =>
        Enumerable.Range(first, last - first + 1).Select(n => prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Every frame of every track as sprites; null when one of them is missing.</summary>
    public Sprite[][]? Load()
    {
        var all = new Sprite[Tracks.Length][];
        for (var t = 0; t < Tracks.Length; t++)
        {
            var frames = Tracks[t].Frames;
            all[t] = new Sprite[frames.Length];
            for (var i = 0; i < frames.Length; i++)
            {
                if (Resources.TryLoadSprite(frames[i]) is not { } sprite)
                {
                    Log.Warn($"advertisement clip \"{Name}\": the picture \"{frames[i]}\" is missing");
                    return null;
                }

                all[t][i] = sprite;
            }
        }

        return all.Length > 0 ? all : null;
    }
}
