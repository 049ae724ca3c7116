using Floorcraft.Platform.Draw;

namespace Floorcraft.Platform.Share;

/// <summary>
/// The game's pictures for the share sheet, as resource paths (the panel and its three buttons), the note
/// shown once the text is copied, and its colours: the text, the address, and the place of a missing picture.
/// </summary>
public sealed record ShareArt(string Sheet, string CopyButton, string FolderButton, string CloseButton, string CopiedNote, Color Ink, Color Link, Color NoPicture);
