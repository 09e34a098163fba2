/*
 * Checks the word book file operations of WordbookStore on real files, mostly byte for byte. Add
 * passes a word to TextCreateAndWrite in a folder of the test's own, and the messages collect in
 * _log. The cases cover the file format (a byte order mark, then one word per line feed), reading
 * with other line breaks, rewriting after a delete, and failures of the file system. The last two
 * tests need no file and check how a word is taken out of a detail line.
 */
using System.Text;

namespace Kivora.Tests;

public class WordbookStoreTests : IDisposable
{
    static readonly byte[] Bom = { 0xEF, 0xBB, 0xBF };
    readonly CoreTempDir _tmp = new();
    readonly List<string> _log = new();
    readonly string _folder;
    const string Name = "WordbookContent.txt";

    /// <summary>
    /// xUnit makes a new instance for each test, so folder and log start fresh. Sub gives a path
    /// without creating the folder, and the slash is needed because file names are simply appended.
    /// </summary>
    public WordbookStoreTests() => _folder = _tmp.Sub("WordBook") + "/";
    public void Dispose() => _tmp.Dispose();

    string FullPath => _folder + Name;
    void Log(string s) => _log.Add(s);
    /// <summary>
    /// Gives 1 when the word was stored, 2 when it was already there and 0 when nothing was
    /// written.
    /// </summary>
    int Add(string? text) => WordbookStore.TextCreateAndWrite(_folder, Name, text, Log);
    static byte[] U(string s) => Encoding.UTF8.GetBytes(s);
    static byte[] Cat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    [Fact]
    public void First_add_creates_folder_and_file_with_bom_word_and_lf()
    {
        // Makes sure that the folder below was created by the add and not by the set-up.
        Assert.False(Directory.Exists(_folder));
        Assert.Equal(1, Add("학교"));
        Assert.Equal(Cat(Bom, U("학교\n")), File.ReadAllBytes(FullPath));
    }

    [Fact]
    public void Later_adds_append_without_bom()
    {
        Add("A"); Add("B"); Add("C");
        // The mark belongs at the start of the file alone; repeated before B it would become part
        // of that word.
        Assert.Equal(Cat(Bom, U("A\nB\nC\n")), File.ReadAllBytes(FullPath));
        Assert.Equal(new[] { "A", "B", "C" }, WordbookStore.AllTextRead(FullPath, Log));
    }

    /// <summary>
    /// Case matters but padding does not: Word is a second entry beside word, while "word " is the
    /// same one.
    /// </summary>
    [Theory]
    [InlineData("word", "word", 2)]
    [InlineData("word", "Word", 1)]
    [InlineData("word", "word ", 2)]       // trimmed before it is compared: a padded copy is the same entry
    [InlineData("둘", "\uFEFF둘\u200B", 2)]
    [InlineData("학교", "학교", 2)]
    public void Duplicates_compare_exactly(string first, string second, int expected)
    {
        Assert.Equal(1, Add(first));
        Assert.Equal(expected, Add(second));
        // Result 2 must leave a single entry, and result 1 must give two.
        Assert.Equal(expected == 2 ? 1 : 2, WordbookStore.AllTextRead(FullPath, Log)!.Count);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_text_stores_nothing_and_creates_nothing(string? text)
    {
        Assert.Equal(0, Add(text));
        // The text is refused before the disk is touched, so not even the folder appears.
        Assert.False(Directory.Exists(_folder));
    }

    /// <summary>
    /// A file of zero bytes exists but has no mark yet, so whether to write one must depend on its
    /// content and not on its existence.
    /// </summary>
    [Fact]
    public void Add_into_an_existing_empty_file_writes_the_bom()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(FullPath, Array.Empty<byte>());
        Assert.Equal(1, Add("x"));
        Assert.Equal(Cat(Bom, U("x\n")), File.ReadAllBytes(FullPath));
    }

    /// <summary>
    /// The store does not split or refuse such a text when adding, so one add can give two entries.
    /// </summary>
    [Fact]
    public void Text_with_a_line_break_comes_back_as_two_entries()
    {
        Add("one\ntwo");
        Assert.Equal(new[] { "one", "two" }, WordbookStore.AllTextRead(FullPath, Log));
    }

    public static IEnumerable<object[]> ReadCases() => new[]
    {
        new object[] { Cat(Bom, U("a\nb\n")), new[] { "a", "b" } },
        new object[] { U("a\nb"), new[] { "a", "b" } },
        new object[] { U("a\r\nb\r\n"), new[] { "a", "b" } },
        new object[] { U("a\rb\r"), new[] { "a", "b" } },
        new object[] { Cat(Bom, U("a\n\nb\n")), new[] { "a", "", "b" } },
        new object[] { Bom, Array.Empty<string>() },
        new object[] { Array.Empty<byte>(), Array.Empty<string>() },
        new object[] { Cat(Bom, U("\uFEFFa\n")), new[] { "\uFEFFa" } },
        new object[] { U("a\r\n\r\nb"), new[] { "a", "", "b" } },
    };

    [Theory]
    [MemberData(nameof(ReadCases))]
    public void Reading(byte[] content, string[] expected)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(FullPath, content);
        Assert.Equal(expected, WordbookStore.AllTextRead(FullPath, Log));
    }

    /// <summary>
    /// Null means there is no file, unlike the empty list that an empty file gives.
    /// </summary>
    [Fact]
    public void Reading_a_missing_file_gives_no_list()
    {
        Assert.Null(WordbookStore.AllTextRead(FullPath, Log));
    }

    [Fact]
    public void Crlf_file_accepts_an_lf_append_and_reads_all()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(FullPath, U("a\r\nb\r\n"));
        // The line ends in CR and LF, yet it must compare equal to a, or the word would be stored
        // twice.
        Assert.Equal(2, Add("a"));
        Assert.Equal(1, Add("c"));
        Assert.Equal(new[] { "a", "b", "c" }, WordbookStore.AllTextRead(FullPath, Log));
    }

    [Fact]
    public void Delete_removes_the_first_equal_line_only_and_rewrites_with_bom()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(FullPath, U("a\nb\na\nc"));
        Assert.True(WordbookStore.DeleteTextInFile(FullPath, "a", Log));
        // The second a stays, and c gets the line feed it lacked.
        Assert.Equal(Cat(Bom, U("b\na\nc\n")), File.ReadAllBytes(FullPath));
    }

    [Fact]
    public void Delete_of_an_absent_text_rewrites_the_same_lines()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(FullPath, U("a\r\nb"));
        // True says that the file was rewritten, not that a word was found. The rewrite turns CR
        // LF into a single line feed and adds the mark.
        Assert.True(WordbookStore.DeleteTextInFile(FullPath, "zzz", Log));
        Assert.Equal(Cat(Bom, U("a\nb\n")), File.ReadAllBytes(FullPath));
    }

    [Fact]
    public void Deleting_the_only_entry_leaves_just_the_bom()
    {
        Add("only");
        Assert.True(WordbookStore.DeleteTextInFile(FullPath, "only", Log));
        Assert.Equal(Bom, File.ReadAllBytes(FullPath));
        Assert.Empty(WordbookStore.AllTextRead(FullPath, Log)!);
        // Adding to a file that holds just the mark must not write a second one.
        Assert.Equal(1, Add("next"));
        Assert.Equal(Cat(Bom, U("next\n")), File.ReadAllBytes(FullPath));
    }

    /// <summary>
    /// Covers a missing file and one with nothing but the mark. In neither case may the delete
    /// create or change anything.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delete_on_a_missing_or_empty_file_returns_false_and_writes_nothing(bool exists)
    {
        Directory.CreateDirectory(_folder);
        if (exists) File.WriteAllBytes(FullPath, Bom);
        Assert.False(WordbookStore.DeleteTextInFile(FullPath, "a", Log));
        Assert.Equal(exists, File.Exists(FullPath));
        if (exists) Assert.Equal(Bom, File.ReadAllBytes(FullPath));
    }

    [Fact]
    public void Delete_leaves_no_temporary_file_behind()
    {
        Add("a"); Add("b");
        WordbookStore.DeleteTextInFile(FullPath, "a", Log);
        // The listing would also show names that start with a dot, so a leftover temporary file
        // would fail this.
        Assert.Equal(new[] { Name }, Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_rewrite_sweeps_temporary_files_a_crash_left_behind()
    {
        Add("a"); Add("b");
        // Follows the naming pattern the sweep looks for: a dot, the file name, a middle part and
        // .tmp.
        string stale = Path.Combine(_folder, "." + Name + ".0123456789abcdef.tmp");
        File.WriteAllBytes(stale, U("half"));
        Assert.True(WordbookStore.DeleteTextInFile(FullPath, "a", Log));
        Assert.Equal(new[] { Name }, Directory.GetFiles(_folder).Select(Path.GetFileName));
        Assert.Equal(new[] { "b" }, WordbookStore.AllTextRead(FullPath, Log));
    }

    [Fact]
    public void A_failed_rename_leaves_the_target_and_no_temporary_file()
    {
        // A folder standing where the file should be makes the final rename fail.
        Directory.CreateDirectory(_folder + Name);
        // RewriteWhole passes the error on to its caller instead of logging it. ThrowsAny is used
        // because a subclass of IOException is accepted too.
        Assert.ThrowsAny<IOException>(() => WordbookStore.RewriteWhole(FullPath, U("x\n"), withBom: true));
        Assert.True(Directory.Exists(FullPath));
        // GetFiles leaves out folders, so the blocking folder is not counted, but a temporary file
        // would be.
        Assert.Empty(Directory.GetFiles(_folder));
    }

    [Fact]
    public void AllFileDelete_removes_files_but_not_subfolders()
    {
        Add("a");
        File.WriteAllText(_folder + "other.txt", "x");
        Directory.CreateDirectory(_folder + "sub");
        File.WriteAllText(_folder + "sub/keep.txt", "x");
        WordbookStore.AllFileDelete(_folder, Log);
        Assert.Empty(Directory.GetFiles(_folder));
        // Deleting stops at the folder's own files and does not go down into sub.
        Assert.True(File.Exists(_folder + "sub/keep.txt"));
    }

    [Fact]
    public void AllFileDelete_on_a_missing_folder_logs_and_goes_on()
    {
        WordbookStore.AllFileDelete(_tmp.Sub("nope"), Log);
        // The missing folder must not throw; one message is all that tells of it.
        Assert.Single(_log);
    }

    [Fact]
    public void Add_into_an_unwritable_place_returns_0_and_logs()
    {
        // A file where the folder should be makes the folder impossible to create.
        File.WriteAllText(_tmp.Sub("blocker"), "x");
        // The error is turned into result 0 and one message, so callers need not catch anything.
        Assert.Equal(0, WordbookStore.TextCreateAndWrite(_tmp.Sub("blocker") + "/", Name, "a", Log));
        Assert.Single(_log);
    }

    /// <summary>
    /// The word ends at the first opening bracket or colon, whichever comes first, and colour
    /// markup is then removed. So "a(b) c : d" gives a, and "x : (y)" gives x with its trailing
    /// blank, which is not trimmed here.
    /// </summary>
    [Theory]
    [InlineData("학생(student) : \n<color=#747474>a pupil</color>", "학생")]
    [InlineData("<color=#FF0000>홍길동</color> : <color=#747474>사람 이름</color>", "홍길동")]
    [InlineData("<color=#0000FF>서울시청</color> : <color=#747474>국가나 지역, 장소의 이름</color>", "서울시청")]
    [InlineData("plain", "plain")]
    [InlineData("a(b) c : d", "a")]
    [InlineData("x : (y)", "x ")]
    [InlineData("", "")]
    public void Word_from_a_detail_line(string line, string word) =>
        Assert.Equal(word, WordbookStore.WordFromDetailLine(line));

    /// <summary>
    /// What counts is the text between the first closing angle bracket and the next opening one.
    /// With &lt;b&gt; in front nothing lies between them, so the result is empty. A missing end tag
    /// does no harm, and a tag that is itself cut off leaves the text as it was.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>홍길동</color>", "홍길동")]
    [InlineData("<b><color=#FF0000>홍길동</color></b>", "")]
    [InlineData("<color=#FF0000>홍길동", "홍길동")]
    [InlineData("<color=#FF0000", "<color=#FF0000")]
    [InlineData("학교", "학교")]
    public void Colour_markup_removal(string word, string expected) =>
        Assert.Equal(expected, WordbookStore.StripColorMarkup(word));
}
