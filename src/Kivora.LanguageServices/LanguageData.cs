using System.Collections.Concurrent;
using Kivora.LanguageServices.Korean;
using Kivora.LanguageServices.Ner;
using Kivora.LanguageServices.Translation;

namespace Kivora.LanguageServices;

/// <summary>Everything the services read from the data folder, loaded once and shared (read-only) by all requests.</summary>
public sealed class LanguageData
{
    static readonly ConcurrentDictionary<string, Lazy<LanguageData>> Cache = new(StringComparer.Ordinal);

    public string Directory { get; }
    public Lexicon Lexicon { get; }
    public Glossary Glossary { get; }
    public Analyser Analyser { get; }
    public SpellingHints Spelling { get; }
    public Gazetteer Gazetteer { get; }
    public EntityRecognizer Entities { get; }
    public TranslationMemory Memory { get; }
    public Translator Translator { get; }
    public Dictionary.DictionaryService Dictionary { get; }
    public Dictionary.SenseChooser Senses { get; }
    public Dictionary.GrammarNotes Notes { get; }

    /// <summary>Rank of the words only the learner lexicon knows: that of the hunspell list's rare words.</summary>
    const int SenseOnlyRank = 10_000_000;

    LanguageData(string dir)
    {
        Directory = dir;
        Lexicon = Lexicon.Load(Path.Combine(dir, "Lexicon"));
        Glossary = Glossary.Load(Path.Combine(dir, "Lexicon"));
        Lexicon.AddMissing(Glossary.Senses.All.Select(x => (x.Lemma, x.Tag)), SenseOnlyRank);
        Gazetteer = Gazetteer.Load(Path.Combine(dir, "Gazetteer"));
        Analyser = new Analyser(Lexicon, properNouns: Gazetteer.Names.Where(n => !n.Contains(' ')));
        Spelling = SpellingHints.Load(Path.Combine(dir, "Rules"), Analyser);
        Entities = new EntityRecognizer(Gazetteer, Lexicon);
        Notes = global::Kivora.LanguageServices.Dictionary.GrammarNotes.Load(Path.Combine(dir, "Lexicon"));
        Senses = global::Kivora.LanguageServices.Dictionary.SenseChooser.Load(Path.Combine(dir, "Lexicon"), Glossary.Senses);
        Memory = TranslationMemory.Load(Path.Combine(dir, "Memory"));
        Translator = new Translator(Memory, Analyser, Glossary, Senses, Notes, Entities, Spelling);
        Dictionary = new Dictionary.DictionaryService(Lexicon, Glossary, Analyser, Notes);
    }

    /// <summary>
    /// Reads a learner language's senses, gloss files and sentences now rather than at its first request (English is
    /// read at load). The reverse index waits for its first look-up: for Japanese, Chinese and Thai it is the largest.
    /// </summary>
    public void Prepare(string lang)
    {
        Glossary.Prepare(lang);
        Memory.Count(lang);
    }

    /// <summary>The data folder shipped next to the program.</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>Loads a data folder once per process; later calls with the same folder share the instance.</summary>
    public static LanguageData Get(string? directory = null)
    {
        var dir = Path.GetFullPath(string.IsNullOrWhiteSpace(directory) ? DefaultDirectory : directory);
        return Cache.GetOrAdd(dir, d => new Lazy<LanguageData>(() => new LanguageData(d), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }
}
