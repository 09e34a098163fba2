using Topten.RichTextKit;

namespace Kivora.Engine.Text;

/// <summary>
/// Lays out labels with RichTextKit over the bundled fonts. Layouts are cached by spec per thread
/// (RichTextKit's buffers are per thread, so a layout is never shared across threads).
/// </summary>
public static class TextLayoutEngine
{
    const int CacheLimit = 1024;

    internal static readonly FontMapper Mapper = new BundledFontMapper();

    [ThreadStatic] static Dictionary<TextSpec, LinkedListNode<(TextSpec Spec, TextLayout Layout)>>? cache;
    [ThreadStatic] static LinkedList<(TextSpec Spec, TextLayout Layout)>? recent;

    static TextLayoutEngine()
    {
        // Without our matcher RichTextKit falls back to system fonts (slow, and the wrong CJK region).
        FontFallback.CharacterMatcher = new BundledCharacterMatcher();
        FontMapper.Default = Mapper;
    }

    public static ITextLayout Layout(TextSpec spec) => LayoutInternal(spec);

    internal static TextLayout LayoutInternal(TextSpec spec)
    {
        ArgumentNullException.ThrowIfNull(spec);
        cache ??= new();
        recent ??= new();
        if (cache.TryGetValue(spec, out var node))
        {
            recent.Remove(node);
            recent.AddFirst(node);
            return node.Value.Layout;
        }
        var layout = new TextLayout(spec with { Text = spec.Text ?? string.Empty });
        node = recent.AddFirst((spec, layout));
        cache[spec] = node;
        if (cache.Count > CacheLimit)
        {
            var old = recent.Last!;
            recent.RemoveLast();
            cache.Remove(old.Value.Spec);
        }
        return layout;
    }

    /// <summary>Drops this thread's cached layouts.</summary>
    public static void ClearCache()
    {
        cache?.Clear();
        recent?.Clear();
    }
}
