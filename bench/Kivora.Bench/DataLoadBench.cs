using System.Diagnostics;
using Kivora.LanguageServices;
using Kivora.LanguageServices.Dictionary;
using Kivora.LanguageServices.Korean;
using Kivora.LanguageServices.Ner;
using Kivora.LanguageServices.Translation;

namespace Kivora.Bench;

/// <summary>
/// The language services' data load, part by part in the order the services load it: wall time, bytes allocated
/// and bytes still held after a full collection. Usage: data-load.
/// </summary>
internal static class DataLoadBench
{
    public static int Run(string[] args)
    {
        string dir = LanguageData.DefaultDirectory, lex = Path.Combine(dir, "Lexicon");
        long held = Held();
        var total = Stopwatch.StartNew();
        long allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        T Part<T>(string name, Func<T> load)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            var r = load();
            double ms = sw.Elapsed.TotalMilliseconds;
            long a = GC.GetAllocatedBytesForCurrentThread() - a0;
            long h = Held();
            Console.WriteLine($"{name,-22} {ms,8:F1} ms   allocated {a / 1048576.0,7:F1} MiB   held {(h - held) / 1048576.0,6:F1} MiB");
            held = h;
            return r;
        }
        var lexicon = Part("lexicon", () => Lexicon.Load(lex));
        var glossary = Part("glossary and senses", () => Glossary.Load(lex));
        var gazetteer = Part("gazetteer", () => Gazetteer.Load(Path.Combine(dir, "Gazetteer")));
        var analyser = Part("analyser", () => new Analyser(lexicon, properNouns: gazetteer.Names.Where(n => !n.Contains(' '))));
        var spelling = Part("spelling hints", () => SpellingHints.Load(Path.Combine(dir, "Rules"), analyser));
        var entities = Part("entity recogniser", () => new EntityRecognizer(gazetteer, lexicon));
        var notes = Part("grammar notes", () => GrammarNotes.Load(lex));
        var senses = Part("sense chooser", () => SenseChooser.Load(lex, glossary.Senses));
        var memory = Part("translation memory", () => TranslationMemory.Load(Path.Combine(dir, "Memory")));
        var translator = Part("translator", () => new Translator(memory, analyser, glossary, senses, notes, entities, spelling));
        var dictionary = Part("dictionary", () => new DictionaryService(lexicon, glossary, analyser, notes));
        Console.WriteLine($"{"all",-22} {total.Elapsed.TotalMilliseconds,8:F1} ms   allocated {(GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / 1048576.0,7:F1} MiB   held {held / 1048576.0,6:F1} MiB (whole heap)");
        // What a learner's language costs once (the services read it right after their start): its senses, gloss files
        // and sentences; then its reverse index, at the first look-up from the learner's language.
        foreach (var (lang, word, country) in new[] { ("fr", "école", 3), ("th", "โรงเรียน", 8) })
        {
            Part($"language {lang}", () => { glossary.Prepare(lang); return memory.Count(lang); });
            Part($"reverse index {lang}", () => dictionary.Lookup(word, country, 0));
        }
        GC.KeepAlive(lexicon);
        return 0;
    }

    static long Held()
    {
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, true, true);
        return GC.GetTotalMemory(false);
    }
}
