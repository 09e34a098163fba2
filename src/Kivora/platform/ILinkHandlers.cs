namespace Kivora.Platform;

/// <summary>Whether the system has a program for a kind of link (a mail program, a browser).</summary>
public interface ILinkHandlers
{
    /// <summary>True when a link of <paramref name="scheme"/> ("mailto", "https") can be handed to a program.</summary>
    bool CanOpen(string scheme);
}
