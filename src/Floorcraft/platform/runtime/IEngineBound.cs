namespace Floorcraft.Platform.Runtime;

/// <summary>
/// A service that answers on an engine's main-thread queue or draws over its scene. The engine
/// binds it when it is built; a service handed to a later engine answers there from then on.
/// </summary>
public interface IEngineBound
{
    void Bind(Engine engine);
}
