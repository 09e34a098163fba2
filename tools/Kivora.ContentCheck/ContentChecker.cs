/*
 * Runs the content checks in a fixed order and gathers counts and findings in one ContentReport.
 * Run loads the course, looks up its pictures and turns the texts into report.Lines; the analysis,
 * memory and display checks then read that list, so CollectLines has to come before them. Findings
 * are added to the report and do not stop the run; in the gloss and memory checks, gaps in
 * languages that are not required go to Notes instead of Problems. WriteCovidMemory is a separate
 * entry point that generates translation memory files from the same Covid-19 tables that Run
 * checks.
 */
using Kivora.Screens.Covid;
using Kivora.Screens.Learning;
using Kivora.Core;
using Kivora.Engine;
using Kivora.LanguageServices;
using Kivora.LanguageServices.Korean;
using Kivora.LanguageServices.Ner;

namespace Kivora.ContentCheck;

/// <summary>
/// Checks the shipped course against what the screens and the language services need: the 28 lesson and quiz
/// files through the app's own loaders, the pictures the screens ask for, the analysis, glosses and translation
/// memory of every shipped line, and the Covid-19 tables.
/// </summary>
public static class ContentChecker
{
    // The languages whose files must be complete; the others are reported, not failed. Add a language once its
    // translator has finished it.

    /// <summary>Languages in which every content morpheme of the shipped lines needs a meaning and an explanation.</summary>
    public static readonly string[] RequiredGlossLanguages = ["en", "ja", "th", "id", "fr", "es", "ru", "ar", "mn", "vi", "zh"];

    /// <summary>Languages in which the translation memory must translate every shipped line.</summary>
    public static readonly string[] RequiredMemoryLanguages = ["en", "ja", "th", "id", "fr", "es", "ru", "ar", "mn", "vi", "zh"];

    /// <summary>
    /// A full course is therefore 14 × 20 = 280 lesson items and 14 × 7 = 98 questions. Units count
    /// from 1 in paths and messages, while the loaded lists are indexed from 0.
    /// </summary>
    public const int Units = 14, ItemsPerUnit = 20, QuestionsPerUnit = 7;

    /// <summary>
    /// Sprite paths that belong to no unit, so CheckPictures looks them up once, after the unit
    /// pictures.
    /// </summary>
    static readonly string[] Marks = ["prf/blue check", "prf/o sign", "prf/x sign", "prf/red check"];

    /// <summary>Tags of morphemes that carry a meaning of their own (particles, endings, copula, suffixes and symbols do not).</summary>
    public static bool IsContent(string tag) =>
        tag is "NNG" or "NNP" or "NNB" or "NR" or "NP" or "VV" or "VA" or "VX" or "VCN" or "MAG" or "MAJ" or "MM" or "IC" or "XR";

    /// <summary>The repository root: the first folder upwards from <paramref name="start"/> holding Kivora.slnx.</summary>
    public static string FindRepository(string? start = null)
    {
        // Parent is null at the drive root, which ends the walk and leads to the exception below.
        // Without a start folder the walk begins where the program runs.
        for (var d = new DirectoryInfo(start ?? AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kivora.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Kivora.slnx above " + (start ?? AppContext.BaseDirectory));
    }

    /// <summary>Runs every check on the files of the repository at <paramref name="repo"/>.</summary>
    public static ContentReport Run(string repo, int sampleLines = 0)
    {
        var report = new ContentReport();
        // RootPath is static, so it outlives this call; the finally block puts the old value back
        // even when a loader throws.
        var saved = Resources.RootPath;
        try
        {
            // Must be set before LoadCourse and CheckPictures, which fetch files and sprites
            // through the app's own resource paths.
            Resources.RootPath = Path.Combine(repo, "src", "Kivora", "Resources");
            var (learn, quest) = LoadCourse(report);
            CheckPictures(report, learn);
            CollectLines(report, learn, quest);
        }
        finally { Resources.RootPath = saved; }
        CheckCovid(report);
        // From here on the checks work on the language data folder and on the lines already
        // collected, after the resource root has been restored.
        var data = LanguageData.Get(Path.Combine(repo, "src", "Kivora.LanguageServices", "Data"));
        CountLexicon(report, data);
        CheckAnalysis(report, data, sampleLines);
        CheckMemory(report, data);
        CheckDisplay(report);
        return report;
    }

    static (List<List<LearnContent>>, List<List<Question>>) LoadCourse(ContentReport r)
    {
        // The loaders are instance methods of a component, so one is created when no instance is
        // registered yet.
        var utils = Utils.instance ?? new GameObject("Utils").AddComponent<Utils>();
        var learn = new List<List<LearnContent>>();
        var quest = new List<List<Question>>();
        for (int n = 1; n <= Units; n++)
        {
            var items = utils.LoadXmlLearnContnets(AppGlobalDefines.LEARN_CONTENT_PATH + n + "/LearnContents");
            var questions = utils.LoadXmlQuestionContnets(AppGlobalDefines.LEARN_CONTENT_PATH + n + "/Questions");
            learn.Add(items);
            quest.Add(questions);
            r.Items += items.Count;
            r.Questions += questions.Count;
            // A wrong count is reported but the unit is kept, so later code must go by the list's
            // own Count and not by the constants.
            if (items.Count != ItemsPerUnit) r.Problems.Add(new(ContentReport.Files, $"unit {n}", $"{items.Count} lesson items, not {ItemsPerUnit}"));
            if (questions.Count != QuestionsPerUnit) r.Problems.Add(new(ContentReport.Files, $"unit {n}", $"{questions.Count} questions, not {QuestionsPerUnit}"));
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                var where = $"unit {n} item {i + 1}";
                if (string.IsNullOrWhiteSpace(it.vocabulary)) r.Problems.Add(new(ContentReport.Files, where, "no Vocabulary"));
                // A null array, a short one and a blank entry all count as missing. With two
                // filled sentences only Sentence2 is reported; with a null array all three are.
                for (int k = 0; k < 3; k++)
                    if (it.sentence == null || k >= it.sentence.Length || string.IsNullOrWhiteSpace(it.sentence[k]))
                        r.Problems.Add(new(ContentReport.Files, where, $"no Sentence{k}"));
                for (int k = 0; k < 2; k++)
                    if (it.talk == null || k >= it.talk.Length || string.IsNullOrWhiteSpace(it.talk[k]))
                        r.Problems.Add(new(ContentReport.Files, where, $"no Talk{k}"));
            }
            for (int q = 0; q < questions.Count; q++)
            {
                var qu = questions[q];
                var where = $"unit {n} question {q + 1}";
                for (int k = 0; k < 4; k++)
                    if (qu.example == null || k >= qu.example.Length || string.IsNullOrWhiteSpace(qu.example[k]))
                        r.Problems.Add(new(ContentReport.Files, where, $"no Example{k}"));
                // Answer counts from 1 while the Example numbers count from 0, so 0 is rejected
                // and 4 is accepted.
                if (qu.answer is < 1 or > 4) r.Problems.Add(new(ContentReport.Files, where, $"Answer {qu.answer} is not 1 to 4"));
            }
        }
        return (learn, quest);
    }

    static void CheckPictures(ContentReport r, List<List<LearnContent>> learn)
    {
        // Paths are gathered first and looked up in one loop below. With complete lessons that
        // makes 280 icons, 98 question pictures and the 4 marks, 382 in all.
        var paths = new List<(string Where, string Path)>();
        for (int n = 1; n <= learn.Count; n++)
        {
            foreach (var it in learn[n - 1])
                if (!string.IsNullOrEmpty(it.vocabulary)) paths.Add(($"unit {n} icon", DataManager.VOC_ICON_PATH + n + "/" + it.vocabulary));
            // Goes by the expected number of questions, not the loaded one, so a unit with a
            // question missing from its file still has all seven pictures checked.
            for (int q = 1; q <= QuestionsPerUnit; q++)
                paths.Add(($"unit {n} question {q}", AppGlobalDefines.LEARN_CONTENT_PATH + n + "/Images/" + q));
        }
        foreach (var m in Marks) paths.Add(("quiz mark", m));
        foreach (var (where, path) in paths)
        {
            // Counts the pictures asked for, found or not; a path that occurs twice counts twice.
            r.Pictures_++;
            if (Resources.Load<Sprite>(path) == null) r.Problems.Add(new(ContentReport.Pictures, where, $"no picture \"{path}\""));
        }
    }

    static void CollectLines(ContentReport r, List<List<LearnContent>> learn, List<List<Question>> quest)
    {
        for (int n = 1; n <= learn.Count; n++)
        {
            for (int i = 0; i < learn[n - 1].Count; i++)
            {
                var it = learn[n - 1][i];
                var where = $"unit {n} item {i + 1}";
                Add(r, "vocabulary", where, it.vocabulary);
                // Takes every entry the array holds, even beyond the three that LoadCourse
                // requires; a null array simply gives no lines.
                for (int k = 0; k < (it.sentence?.Length ?? 0); k++) Add(r, "sentence", $"{where} Sentence{k}", it.sentence![k]);
                for (int k = 0; k < (it.talk?.Length ?? 0); k++) Add(r, "dialogue", $"{where} Talk{k}", it.talk![k]);
            }
            for (int q = 0; q < quest[n - 1].Count; q++)
            {
                var qu = quest[n - 1][q];
                for (int k = 0; k < (qu.example?.Length ?? 0); k++) Add(r, "option", $"unit {n} question {q + 1} Example{k}", qu.example![k]);
            }
        }
        // Column 0 holds the Korean text; the other columns are translations and are not collected
        // as lines.
        var (words, sentences) = CovidTables();
        for (int i = 0; i < words.GetLength(0); i++) Add(r, "covid word", $"covid word {i + 1}", words[i, 0]);
        for (int i = 0; i < sentences.GetLength(0); i++) Add(r, "covid sentence", $"covid sentence {i + 1}", sentences[i, 0]);
        // Lines keeps repeats, each with its own place, so this number can be lower than
        // Lines.Count.
        r.DistinctLines = r.Lines.Select(l => l.Text).Distinct(StringComparer.Ordinal).Count();
    }

    static void Add(ContentReport r, string kind, string where, string? text)
    {
        // Blank texts are dropped without a finding here. Trimming makes texts that differ only in
        // outer spaces equal, which the later checks rely on to handle each text once.
        if (!string.IsNullOrWhiteSpace(text)) r.Lines.Add(new ShippedLine(kind, where, text.Trim()));
    }

    static void CountLexicon(ContentReport r, LanguageData data)
    {
        var dir = Path.Combine(data.Directory, "Lexicon");
        foreach (var file in Directory.GetFiles(dir, "ko*.tsv").OrderBy(Path.GetFileName, StringComparer.Ordinal))
        {
            // A new Lexicon for each file keeps its entry count and warnings apart from the other
            // files; the totals below come from the combined lexicon in data.
            var one = new Lexicon();
            one.AddFile(file);
            r.LexiconEntriesPerFile[Path.GetFileName(file)] = one.Entries.Count;
            foreach (var w in one.Warnings) r.Problems.Add(new(ContentReport.Files, w, "lexicon line not read"));
        }
        r.LexiconEntries = data.Lexicon.Entries.Count;
        r.DistinctLemmas = data.Lexicon.Entries.Select(e => e.Lemma).Distinct(StringComparer.Ordinal).Count();
        // Counts entries, not distinct lemmas: a lemma listed under two tags is looked up, and
        // counted, once for each.
        foreach (var lang in Glossary.Languages)
            r.LexiconGlossed[lang] = data.Lexicon.Entries.Count(e => HasGloss(data.Glossary, lang, e.Lemma, e.Tag));
    }

    // A gloss with its explanation, or a learner's sense, which carries the meaning alone.
    static bool HasGloss(Glossary g, string lang, string lemma, string tag) =>
        g.FindOwn(lang, lemma, tag) is { } gl && gl.Meaning.Length > 0 && gl.Explanation.Length > 0
        || g.Senses.Of(lemma, tag).Any(s => s.Meaning(lang).Length > 0);

    static void CheckAnalysis(ContentReport r, LanguageData data, int sampleLines)
    {
        var analyser = data.Analyser;
        // Keyed by lemma and tag, so one spelling with two tags needs a gloss for both. The value
        // is the first place it occurs, which is what a finding points to.
        var content = new Dictionary<(string Lemma, string Tag), string>();
        // Besides skipping repeats, its size paces the sample: with 1000 lines and sampleLines 10,
        // every 100th distinct text is taken. If only 300 texts are distinct, the sample ends up
        // with 3.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in r.Lines)
        {
            if (!seen.Add(line.Text)) continue;
            var words = analyser.Analyse(line.Text);
            var unknown = words.SelectMany(w => w.Morphemes).Where(m => !analyser.IsKnown(m)).Select(m => m.ToString()).ToList();
            if (unknown.Count > 0)
                r.Problems.Add(new(ContentReport.Analysis, line.Where, $"\"{line.Text}\": unknown {string.Join(", ", unknown)}"));
            // Unknown morphemes are left out of the gloss check, since they have just been
            // reported. TryAdd keeps the first place when a morpheme comes again.
            foreach (var m in words.SelectMany(w => w.Morphemes))
                if (IsContent(m.Tag) && analyser.IsKnown(m)) content.TryAdd((m.Lemma, m.Tag), line.Where);
            // An even spread over the course for reading by eye.
            if (sampleLines > 0 && seen.Count % Math.Max(1, r.Lines.Count / sampleLines) == 0 && r.Sample.Count < sampleLines)
                r.Sample.Add(line.Text + "  →  " + string.Join(" ", words.Select(w => string.Join("+", w.Morphemes))));
        }
        r.ContentMorphemes = content.Count;
        foreach (var lang in Glossary.Languages)
        {
            var missing = content.Where(c => !HasGloss(data.Glossary, lang, c.Key.Lemma, c.Key.Tag)).ToList();
            r.ContentGlossed[lang] = content.Count - missing.Count;
            // Decides whether a gap is a problem or only a note. The loop runs over
            // Glossary.Languages, so a code in the required list takes effect only if it is there
            // too.
            var list = RequiredGlossLanguages.Contains(lang) ? r.Problems : r.Notes;
            foreach (var (key, where) in missing)
                list.Add(new(ContentReport.Glosses, where, $"{key.Lemma}/{key.Tag} has no meaning and explanation in {lang}"));
        }
    }

    static void CheckMemory(ContentReport r, LanguageData data)
    {
        // One line per distinct text, represented by its first occurrence, so a missing
        // translation is reported once per language however often the text is shipped.
        var lines = r.Lines.GroupBy(l => l.Text, StringComparer.Ordinal).Select(g => g.First()).ToList();
        foreach (var lang in Glossary.Languages)
        {
            r.MemoryEntries[lang] = data.Memory.Count(lang);
            int covered = 0;
            var list = RequiredMemoryLanguages.Contains(lang) ? r.Problems : r.Notes;
            // A text passes whole or when all its sentences are found; one missing sentence fails
            // the whole text. The Count > 0 test matters because All is true for an empty list,
            // which would pass a text that splits into nothing.
            foreach (var line in lines)
            {
                // As the translation route does: the whole text, else every sentence of it.
                bool ok = data.Memory.Find(lang, line.Text) != null
                    || SentenceSplitter.Split(line.Text) is { Count: > 0 } ss && ss.All(s => data.Memory.Find(lang, s.Text) != null);
                if (ok) covered++;
                else list.Add(new(ContentReport.Memory, line.Where, $"\"{line.Text}\" has no {lang} translation"));
            }
            r.MemoryCovered[lang] = covered;
        }
    }

    /// <summary>
    /// Korean in column 0 plus the eleven languages that CovidColumn maps to 1 to 11; a new
    /// language changes both.
    /// </summary>
    const int CovidColumns = 12;

    /// <summary>The tables as the Covid-19 screen holds them.</summary>
    static (string[,] Words, string[,] Sentences) CovidTables()
    {
        // Each call creates a new screen object and reads its fields as soon as AddComponent
        // returns, so the tables have to be filled by then.
        var screen = new GameObject("Covid19 check").AddComponent<Covid19>();
        return (screen.wordList, screen.sentenceList);
    }

    /// <summary>Covid-19 table column of each learner language (the screen's own order).</summary>
    public static readonly IReadOnlyDictionary<string, int> CovidColumn = new Dictionary<string, int>
    {
        ["mn"] = 1, ["ru"] = 2, ["vi"] = 3, ["es"] = 4, ["ar"] = 5, ["en"] = 6, ["id"] = 7, ["ja"] = 8, ["zh"] = 9, ["th"] = 10, ["fr"] = 11,
    };

    /// <summary>
    /// Writes Data/Memory/tm.&lt;lang&gt;.covid.tsv from the Covid-19 screen's table, so the translation route gives
    /// the same text the screen shows. Returns the files written.
    /// </summary>
    public static List<string> WriteCovidMemory(string repo)
    {
        // The size of the tables is not checked here: they need a column for each index in
        // CovidColumn, and no null cells, or the write throws partway through the languages.
        var (words, sentences) = CovidTables();
        var written = new List<string>();
        foreach (var (lang, col) in CovidColumn)
        {
            var lines = new List<string> { "# Covid-19 screen: Korean<TAB>translation, generated from the screen's table by tools/Kivora.ContentCheck --write-covid-memory" };
            // Words come before sentences, one row each, so tables of 40 and 8 rows give 48 lines
            // under the header.
            foreach (var table in new[] { words, sentences })
                for (int i = 0; i < table.GetLength(0); i++)
                    lines.Add(OneLine(table[i, 0]) + "\t" + OneLine(table[i, col]));
            var path = Path.Combine(repo, "src", "Kivora.LanguageServices", "Data", "Memory", $"tm.{lang}.covid.tsv");
            // Replaces an existing file. Lines are joined with a plain line feed on every
            // platform, so the generated text does not depend on where the tool runs.
            File.WriteAllText(path, string.Join("\n", lines) + "\n");
            written.Add(path);
        }
        return written;
    }

    /// <summary>
    /// A tab or line break inside a cell would split the row when the file is read back. A carriage
    /// return is removed rather than replaced, so a Windows line break becomes one space and not
    /// two.
    /// </summary>
    static string OneLine(string s) => s.Replace('\t', ' ').Replace('\n', ' ').Replace("\r", "").Trim();

    static void CheckCovid(ContentReport r)
    {
        var (words, sentences) = CovidTables();
        foreach (var (name, table, rows) in new[] { ("word", words, 40), ("sentence", sentences, 8) })
        {
            // The cell loops below assume exactly this shape, so a table of another size gets one
            // finding and its cells are not scanned.
            if (table.GetLength(0) != rows || table.GetLength(1) != CovidColumns)
            {
                r.Problems.Add(new(ContentReport.Covid, name + "s", $"{table.GetLength(0)} × {table.GetLength(1)}, not {rows} × {CovidColumns}"));
                continue;
            }
            for (int i = 0; i < rows; i++)
                for (int c = 0; c < CovidColumns; c++)
                    if (string.IsNullOrWhiteSpace(table[i, c])) r.Problems.Add(new(ContentReport.Covid, $"{name} {i + 1}", $"column {c} is empty"));
        }
        // Compares the tables with the rows listed in CovidGivenRows, cell by cell and exactly, so
        // a difference in spaces or case counts. Row numbers there start at 0 and are shown from
        // 1.
        foreach (var (name, row, cells) in CovidGivenRows.All)
        {
            var table = name == "word" ? words : sentences;
            // Tables of the wrong size reach this loop too, so the bounds in its condition keep
            // the indexing inside the table.
            for (int c = 0; c < cells.Length && row < table.GetLength(0) && c < table.GetLength(1); c++)
                if (table[row, c] != cells[c])
                    r.Problems.Add(new(ContentReport.Covid, $"{name} {row + 1}", $"column {c} is \"{table[row, c]}\", not \"{cells[c]}\""));
        }
    }

    /// <summary>
    /// The kind pattern covers both words before the colon test applies, so vocabulary, quiz
    /// options and Covid-19 lines are exempt. Only the ASCII colon is looked for, and a repeated
    /// line is reported at each place it occurs.
    /// </summary>
    static void CheckDisplay(ContentReport r)
    {
        // The lesson page cuts a tapped line at ':' to drop the speaker prefix, so a colon inside a line loses text.
        foreach (var l in r.Lines.Where(l => l.Kind is "sentence" or "dialogue" && l.Text.Contains(':')))
            r.Problems.Add(new(ContentReport.Display, l.Where, $"\"{l.Text}\" has a ':' that the lesson page cuts at"));
    }
}
