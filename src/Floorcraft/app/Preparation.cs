using Floorcraft.Platform.Desktop;

namespace Floorcraft.App;

/// <summary>How the preparation of a start ended: ready with what the window is handed, or stopped with an exit code and the line that says why.</summary>
internal abstract record Preparation
{
    public sealed record Ready(HostParts Parts) : Preparation;

    public sealed record Stopped(int ExitCode, string Reason) : Preparation;
}
