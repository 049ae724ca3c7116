using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Cloud;

/// <summary>
/// Where a store answer goes: the main-thread queue, bound to the scene that was loaded when the
/// request started. The scene is taken at the start, not when the answer arrives, so an answer
/// that arrives after a scene change is dropped rather than run in the next scene.
/// </summary>
internal readonly struct SceneReply
{
    private readonly Engine engine;
    private readonly Scene scene;

    private SceneReply(Engine engine, Scene scene)
    {
        this.engine = engine;
        this.scene = scene;
    }

    /// <summary>Call on the main thread, when the request starts.</summary>
    public static SceneReply Start(Engine engine) => new(engine, engine.Scene);

    /// <summary>From any thread: always runs <paramref name="always"/> on the main thread, then the completion while the scene lasts.</summary>
    public void Send(Action? always, Action completion)
    {
        var e = engine;
        var s = scene;
        e.Post(() =>
        {
            always?.Invoke();
            if (ReferenceEquals(e.Scene, s))
            {
                completion();
            }
        });
    }
}
