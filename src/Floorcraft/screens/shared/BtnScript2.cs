using Floorcraft.Platform.Runtime;


namespace Floorcraft.Screens.Shared;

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
