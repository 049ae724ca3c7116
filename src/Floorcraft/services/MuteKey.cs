using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Services;

/// <summary>
/// M turns the sound off and on again in every scene, with a toast that says which; it sits on the
/// kept-alive system object, so it is there from the first frame to the last.
/// </summary>
public sealed class MuteKey : SceneComponent
{
    public const string MutedNote = "ミュート（M で戻す）";
    public const string UnmutedNote = "音を出します";

    public override void Frame()
    {
        if (Controls.WentDown(Control.Mute))
        {
            var prefs = Services.Preferences;
            prefs.Mute = !prefs.Mute;
            prefs.Apply();
            Toast.Show(prefs.Mute ? MutedNote : UnmutedNote);
        }
    }
}
