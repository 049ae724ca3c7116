namespace Floorcraft.Platform.Runtime;

/// <summary>The engine a service was bound to (see <see cref="IEngineBound"/>).</summary>
public struct BoundEngine
{
    private Engine? engine;

    public void Bind(Engine e) => engine = e;

    public readonly Engine Engine => engine ?? throw new InvalidOperationException("The service is used before an engine was built with it.");
}
