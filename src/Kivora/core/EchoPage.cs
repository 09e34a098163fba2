namespace Kivora.Core;

/// <summary>Reads the caller's address out of the IP echo page's answer.</summary>
internal static class EchoPage
{
    /// <summary>
    /// Drops everything up to and including the first ':' (nothing when there is none) and keeps what stands
    /// before the next '&lt;'. Nothing is trimmed. Null when no '&lt;' follows: the answer gives no address.
    /// </summary>
    public static string? CutAddress(string? body)
    {
        string s = body ?? "";
        int colon = s.IndexOf(':');
        if (colon >= 0) s = s.Substring(colon + 1);
        int lt = s.IndexOf('<');
        return lt >= 0 ? s.Substring(0, lt) : null;
    }
}
