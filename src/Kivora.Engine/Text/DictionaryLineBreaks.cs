using Icu;

namespace Kivora.Engine.Text;

/// <summary>
/// Where lines may break in scripts written without spaces between words (Thai, Lao, Khmer, Myanmar): ICU's
/// dictionary line breaking, through the system ICU that .NET already loads (icu.net). Without ICU nothing is
/// found and such text breaks as the shaper decides (one line note in the log).
/// </summary>
internal static class DictionaryLineBreaks
{
    static readonly object Gate = new();
    static bool s_tried, s_ok;

    /// <summary>True for a letter or mark of a script that has no spaces between words.</summary>
    public static bool IsSpacelessScript(int c) =>
        c is >= 0x0E00 and <= 0x0E7F      // Thai
          or >= 0x0E80 and <= 0x0EFF      // Lao
          or >= 0x1000 and <= 0x109F      // Myanmar
          or >= 0x1780 and <= 0x17FF      // Khmer
          or >= 0x19E0 and <= 0x19FF;

    /// <summary>UTF-16 indices inside <paramref name="text"/> where a line may break, or null when none are known.</summary>
    public static HashSet<int>? Find(string text)
    {
        if (!Ready()) return null;
        try
        {
            var set = new HashSet<int>();
            lock (Gate)
                foreach (var b in BreakIterator.GetBoundaries(BreakIterator.UBreakIteratorType.LINE, new Locale("th"), text))
                    set.Add(b.Start);
            return set;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Debug.LogWarning("line breaking: ICU failed (" + ex.Message + ")");
            return null;
        }
    }

    static bool Ready()
    {
        lock (Gate)
        {
            if (s_tried) return s_ok;
            s_tried = true;
            try
            {
                Wrapper.Init();
                s_ok = true;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException or InvalidOperationException or MissingMethodException)
            {
                Debug.LogWarning("line breaking: no ICU (" + ex.Message + "); Thai wraps without word breaking");
            }
            return s_ok;
        }
    }
}
