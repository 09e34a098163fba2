using Kivora.Engine;

namespace Kivora.Core;

public sealed partial class Utils
{
    /// <summary>Popup after the add protocol's results 1 and 2.</summary>
    public const string MSG_WORDBOOK_ADDED = "단어장에 등록되었습니다.";
    /// <summary>Popup after the add protocol's result 0.</summary>
    public const string MSG_WORDBOOK_NOT_ADDED = "단어장에 등록되지 않았습니다.";

    /// <summary>
    /// Adds <paramref name="strText"/> as the file's last line: 0 when nothing was stored (empty text or a file
    /// failure), 1 when appended, 2 when an equal line is already there.
    /// </summary>
    public int TextCreateAndWrite(string path, string fileName, string strText) =>
        WordbookStore.TextCreateAndWrite(path, fileName, strText, LogLine);

    /// <summary>Every line of the file in order; null when the file does not exist.</summary>
    public List<string>? AllTextRead(string fullPath) => WordbookStore.AllTextRead(fullPath, LogLine);

    /// <summary>Removes the first line equal to <paramref name="strText"/>; false only for a missing or empty file.</summary>
    public bool DeleteTextInFile(string fullPath, string strText) =>
        WordbookStore.DeleteTextInFile(fullPath, strText, LogLine);

    /// <summary>Deletes every file directly inside the folder <paramref name="path"/>.</summary>
    public void AllFileDelete(string path) => WordbookStore.AllFileDelete(path, LogLine);

    /// <summary>The word a detail line names (before ':', before '(', without colour markup).</summary>
    public static string GetWordFromDetailLine(string line) => WordbookStore.WordFromDetailLine(line);

    /// <summary>The coloured text of a word wrapped in colour markup; other words unchanged.</summary>
    public static string RemoveColorMarkup(string word) => WordbookStore.StripColorMarkup(word);

    /// <summary>
    /// The add protocol every screen outside the word book follows: writes <paramref name="word"/> into the word
    /// book file; on 1 calls <paramref name="addNewEntry"/> (the word book screen's AddWordObject) with the entry
    /// as stored and then shows "단어장에 등록되었습니다."; on 2 shows the same popup only; on 0 shows
    /// "단어장에 등록되지 않았습니다.", with the reason in the learner's language when the disk refused the write.
    /// Returns the write's result.
    /// </summary>
    public int AddWordByProtocol(string word, Action<string>? addNewEntry, Action<string>? popupMessage)
    {
        var outcome = WordbookStore.Add(AppGlobalDefines.WORDBOOK_FILE_PATH, AppGlobalDefines.WORDBOOK_FILE_NAME, word, LogLine);
        switch (outcome.Result)
        {
            case WordbookStore.RESULT_APPENDED:
                addNewEntry?.Invoke(outcome.Stored!);
                popupMessage?.Invoke(MSG_WORDBOOK_ADDED);
                break;
            case WordbookStore.RESULT_ALREADY_THERE:
                popupMessage?.Invoke(MSG_WORDBOOK_ADDED);
                break;
            default:
                popupMessage?.Invoke(outcome.WriteFailed ? UiText.Ko(KEY_NOT_SAVED) : MSG_WORDBOOK_NOT_ADDED);
                break;
        }
        return outcome.Result;
    }

    /// <summary>Text key of "couldn't save: the disk is full or read-only".</summary>
    public const string KEY_SAVE_FAILED = "save_failed";
    /// <summary>Text key of "단어장에 등록되지 않았습니다." followed by that reason (the popup finds the learner's line by it).</summary>
    public const string KEY_NOT_SAVED = "wordbook_not_saved";
}
