using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Ads;

/// <summary>A promotional clip of our own: pictures of the game animated on the advertisement's screen.</summary>
public sealed record AdClip(string Name, AdTrack[] Tracks)
{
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
