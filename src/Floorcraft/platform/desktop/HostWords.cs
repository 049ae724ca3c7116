namespace Floorcraft.Platform.Desktop;

/// <summary>
/// The game's words that the window shows: its title, the folder under the player's pictures and
/// the name screenshots are kept under, and the toasts after a screenshot.
/// </summary>
internal sealed record HostWords(string Title, string ScreenshotFolder, string ScreenshotPrefix, string ScreenshotSaved, string ScreenshotNotSaved);
