using System.Globalization;
using System.Text;

namespace Floorcraft.SaveCrashChild;

/// <summary>The state the crash child saves at each step, so the test can tell a complete state from a torn one.</summary>
public static class CrashState
{
    public static string Key(int step) => "Key" + step.ToString(CultureInfo.InvariantCulture);

    public static string Payload(int step)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < step; i++)
        {
            sb.Append("ワルツ").Append(i % 10);
        }

        return sb.ToString();
    }
}
