using Kivora.Engine;

namespace Kivora.Core;

/// <summary>
/// The app-wide utility singleton: the language table and text operations here; lesson loaders,
/// permission and address lookup, word book file and links in the other partial files.
/// </summary>
public sealed partial class Utils : MonoBehaviour
{
    /// <summary>The first Utils created; later ones remove themselves.</summary>
    public static Utils? instance;

    /// <summary>The language table, built once when this object is created.</summary>
    public LangParam[] lParam = Array.Empty<LangParam>();

    /// <summary>Source of the random operations; tests may put a seeded one here.</summary>
    public Random random = Random.Shared;

    protected override void Awake()
    {
        if (instance != null && !ReferenceEquals(instance, this))
        {
            // The first one stays for the whole run.
            DestroyImmediate(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
        lParam = LanguageTable.Build();
    }

    /// <summary>Forgets the registered instance, so that a test scene starts from nothing.</summary>
    internal static void ResetForTests() => instance = null;

    /// <summary>The first row whose tag equals <paramref name="param"/> exactly; null when none does.</summary>
    public LangParam? GetLanguageParam(string param) => LanguageTable.Find(lParam, param);

    /// <summary>The row at <paramref name="index"/>; null outside 0 to 10.</summary>
    public LangParam? GetLanguageParam(int index) => LanguageTable.At(lParam, index);

    /// <summary>True when a UTF-16 unit of <paramref name="str"/> is a Hangul syllable or compatibility jamo letter.</summary>
    public bool GetIsHangul(string str) => TextMeasure.IsHangul(str);

    /// <summary>
    /// Byte count of <paramref name="str"/> in UTF-8, or in "UTF7", "UTF8", "Unicode" or "ASCII" when named
    /// (exact, case-sensitive); "ASCII" counts one per character.
    /// </summary>
    public int GetStringLength(string str, string? encoding = null) => TextMeasure.StringLength(str, encoding);

    /// <summary><paramref name="sizeNum"/> distinct integers from [min, max); the caller keeps sizeNum within max − min.</summary>
    public int[] GetRandomNumber(int sizeNum, int min, int max)
    {
        // An impossible request would draw forever; refuse it instead.
        if (sizeNum < 0 || (long)sizeNum > (long)max - min)
            throw new ArgumentOutOfRangeException(nameof(sizeNum), "sizeNum exceeds max - min");
        var result = new int[sizeNum];
        for (int i = 0; i < sizeNum; i++)
        {
            int v;
            bool seen;
            do
            {
                v = random.Next(min, max);
                seen = false;
                for (int k = 0; k < i; k++) if (result[k] == v) { seen = true; break; }
            } while (seen);
            result[i] = v;
        }
        return result;
    }

    /// <summary>Swaps every position with one drawn from the whole array (not the unbiased shuffle).</summary>
    public static void MixArray(int[] array) => MixArray(array, Random.Shared);

    internal static void MixArray(int[] array, Random rnd)
    {
        for (int i = 0; i < array.Length; i++)
        {
            int j = rnd.Next(0, array.Length);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }
}
