using System.Text;

namespace Kivora.Screens;

/// <summary>A dictionary answer as rich text: the dictionary page and the review cards show it alike.</summary>
internal static class DictionaryAnswer
{
    public const string NO_RESULT = "<b>사전 결과가 없습니다.</b>\n";
    const string HEAD_OPEN = "<b><color=#0000a0ff>";
    const string HEAD_CLOSE = "</color></b>\n";
    const string GREY_OPEN = "<color=#747474>";
    const string GREY_CLOSE = "</color>\n";

    /// <summary>
    /// The answer's rich text: entries separated by one empty line, each with its headword in bold blue, its
    /// second line plain and the rest grey; the last two positions add nothing when empty.
    /// </summary>
    internal static string BuildAnswer(string[] lines)
    {
        var sb = new StringBuilder();
        int n = lines.Length;
        for (int i = 0; i < n; i++)
        {
            string line = lines[i] ?? "";
            if (i == 0) sb.Append(HEAD_OPEN).Append(line).Append(HEAD_CLOSE);
            else if (i == 1) sb.Append(line).Append('\n');
            else if (line.Length == 0) { if (i < n - 2) sb.Append('\n'); }
            else if ((lines[i - 1] ?? "").Length == 0) sb.Append(HEAD_OPEN).Append(line).Append(HEAD_CLOSE);
            else if ((lines[i - 2] ?? "").Length == 0) sb.Append(line).Append('\n');
            else sb.Append(GREY_OPEN).Append(line).Append(GREY_CLOSE);
        }
        return sb.ToString();
    }
}
