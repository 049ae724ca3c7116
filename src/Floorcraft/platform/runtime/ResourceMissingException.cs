namespace Floorcraft.Platform.Runtime;

/// <summary>A resource the game names is not in the resource folder: a fault of the build, reported plainly.</summary>
public sealed class ResourceMissingException(string message) : Exception(message);
