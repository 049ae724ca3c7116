using Floorcraft.Platform;

namespace Floorcraft.Screens;

/// <summary>A marker component some screens carry; it has no behaviour.</summary>
public sealed class UIController : SceneComponent
{
}
