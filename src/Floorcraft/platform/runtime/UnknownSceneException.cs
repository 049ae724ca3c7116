/*
 * Error naming a missing scene beside the known ones.
 */
namespace Floorcraft.Platform.Runtime;

/// <summary>
/// Construction enumerates known once, keeping only the text.
/// </summary>
public sealed class UnknownSceneException(string name, IEnumerable<string> known)
    : Exception($"There is no scene \"{name}\". Scenes: {string.Join(", ", known)}.")
{
    public string SceneName { get; } = name;
}
