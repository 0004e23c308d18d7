namespace Korvo.Engine.Platform;

/// <summary>
/// What a share sheet is given: the subject, the text, the chooser's title and at most one attached file.
/// <see cref="Link"/> is the address inside the text, offered alone as well; <see cref="FileName"/> the name a
/// saved copy of the file takes (without its folder).
/// </summary>
public sealed record ShareRequest(string Subject, string Text, string Title, string? FilePath = null, string? Link = null, string? FileName = null);
