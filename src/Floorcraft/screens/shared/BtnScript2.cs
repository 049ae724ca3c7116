using Floorcraft.Platform;

namespace Floorcraft.Screens;

/// <summary>A button with no hover look: it answers the pointer events and does nothing.</summary>
public class BtnScript2 : SceneComponent
{
    public override void OnPointerEnter()
    {
    }

    public override void OnPointerLeave()
    {
    }
}
