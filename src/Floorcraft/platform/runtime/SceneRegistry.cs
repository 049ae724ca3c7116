namespace Floorcraft.Platform.Runtime;

/// <summary>The scenes by name, each a builder that creates its objects with their scene-set values.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    /// <summary>Builds the kept-alive system object when a scene is opened directly, past the start-up scene.</summary>
    public Action<Scene>? SystemObject { get; set; }

    public IEnumerable<string> Names => builders.Keys;

    public void Add(string name, Action<Scene> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    internal Action<Scene> Get(string name) => builders[name];
}
