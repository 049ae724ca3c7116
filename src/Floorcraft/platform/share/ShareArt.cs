namespace Floorcraft.Platform.Share;

/// <summary>The game's pictures for the share sheet, as resource paths (the panel and its three buttons), and the note shown once the text is copied.</summary>
public sealed record ShareArt(string Sheet, string CopyButton, string FolderButton, string CloseButton, string CopiedNote);
