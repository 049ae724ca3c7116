using System.Numerics;

namespace Floorcraft.Platform.Runtime;

/// <summary>
/// An object template: its name, its own position and a builder that makes a fresh copy
/// with its components and scene-set values. Instances are named Name + "(Clone)".
/// </summary>
public sealed class Template(string name, Vector3 position, Func<SceneObject> build)
{
    public string Name { get; } = name;
    public Vector3 Position { get; set; } = position;

    internal SceneObject Build() => build();
}
