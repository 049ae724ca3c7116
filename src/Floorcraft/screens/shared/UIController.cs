using Floorcraft.Platform.Runtime;


namespace Floorcraft.Screens.Shared;

/// <summary>A marker component some screens carry; it has no behaviour.</summary>
public sealed class UIController : SceneComponent
{
}
