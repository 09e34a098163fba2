using Topten.RichTextKit;

namespace Kivora.Engine.Text;

/// <summary>
/// Lays out labels with RichTextKit over the bundled fonts. Layouts are cached by request per thread
/// (RichTextKit's buffers are per thread, so a layout is never shared across threads).
/// </summary>
public static class TextLayoutEngine
{
    /// <summary>
    /// Bytes of layouts kept per thread, by estimate. A count would not do: a word book of thousands of short
    /// labels outgrew 1,024 entries and laid every label out again on each redraw, while a few long texts cost more.
    /// </summary>
    internal const long CacheBudgetBytes = 48L << 20;

    /// <summary>A layout's footprint: RichTextKit keeps glyphs, positions and clusters per code point, plus lines and runs.</summary>
    internal static long EstimateBytes(TextRequest request) => 1024 + 96L * (request.Text?.Length ?? 0);

    [ThreadStatic] static long cachedBytes;

    internal static readonly FontMapper Mapper = new BundledFontMapper();

    [ThreadStatic] static Dictionary<TextRequest, LinkedListNode<(TextRequest Request, TextLayout Layout)>>? cache;
    [ThreadStatic] static LinkedList<(TextRequest Request, TextLayout Layout)>? recent;

    static TextLayoutEngine()
    {
        // Without our matcher RichTextKit falls back to system fonts (slow, and the wrong CJK region).
        FontFallback.CharacterMatcher = new BundledCharacterMatcher();
        FontMapper.Default = Mapper;
    }

    public static ITextLayout Layout(TextRequest request) => LayoutInternal(request);

    internal static TextLayout LayoutInternal(TextRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        cache ??= new();
        recent ??= new();
        if (cache.TryGetValue(request, out var node))
        {
            recent.Remove(node);
            recent.AddFirst(node);
            return node.Value.Layout;
        }
        var layout = new TextLayout(request with { Text = request.Text ?? string.Empty });
        node = recent.AddFirst((request, layout));
        cache[request] = node;
        cachedBytes += EstimateBytes(request);
        while (cachedBytes > CacheBudgetBytes && recent.Count > 1)
        {
            var old = recent.Last!;
            recent.RemoveLast();
            cache.Remove(old.Value.Request);
            cachedBytes -= EstimateBytes(old.Value.Request);
        }
        return layout;
    }

    /// <summary>Drops this thread's cached layouts.</summary>
    public static void ClearCache()
    {
        cache?.Clear();
        recent?.Clear();
        cachedBytes = 0;
    }
}
