/*
 * Runs in one of three modes, tested in this order: writing the Covid-19 memory files, analysing
 * given texts, or the full check. The first two return 0 before any check is made. The full check
 * prints the counts and findings of ContentChecker.Run, and its exit code tells a calling script
 * whether problems were found.
 */
using Kivora.ContentCheck;
using Kivora.LanguageServices.Korean;

// Usage: dotnet run --project tools/Kivora.ContentCheck [-- --sample N] [--repo DIR] [--analyse TEXT…] [--write-covid-memory]
int sample = 0;
if (args.Contains("--write-covid-memory"))
{
    foreach (var f in ContentChecker.WriteCovidMemory(ContentChecker.FindRepository(Directory.GetCurrentDirectory()))) Console.WriteLine("wrote " + f);
    return 0;
}
// Everything after this flag is taken as text, one analysis per argument, so a sentence with
// spaces needs quotes. A morpheme the analyser does not know is marked "(?)".
int analyse = Array.IndexOf(args, "--analyse");
if (analyse >= 0)
{
    var data = Kivora.LanguageServices.LanguageData.Get(Path.Combine(ContentChecker.FindRepository(Directory.GetCurrentDirectory()),
        "src", "Kivora.LanguageServices", "Data"));
    foreach (var text in args.Skip(analyse + 1))
        Console.WriteLine(text + "  →  " + string.Join(" ", data.Analyser.Analyse(text).Select(w => string.Join("+",
            w.Morphemes.Select(m => data.Analyser.IsKnown(m) ? m.ToString() : m + "(?)")))));
    return 0;
}
string? repo = null;
// Stopping one short of the end means args[i + 1] exists; a flag in last place is ignored. A
// sample value that is not a number leaves 0, which turns sampling off.
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--sample" && int.TryParse(args[i + 1], out var n)) sample = n;
    if (args[i] == "--repo") repo = args[i + 1];
}
// The given folder is only the start of an upward search, so a folder inside the repository works
// too.
var report = ContentChecker.Run(ContentChecker.FindRepository(repo ?? Directory.GetCurrentDirectory()), sample);

Console.WriteLine($"lesson items {report.Items}, questions {report.Questions}, pictures asked for {report.Pictures_}");
Console.WriteLine($"shipped lines {report.Lines.Count} ({report.DistinctLines} distinct): "
    + string.Join(", ", report.Lines.GroupBy(l => l.Kind).Select(g => $"{g.Key} {g.Count()}")));
Console.WriteLine($"lexicon entries {report.LexiconEntries}, distinct lemmas {report.DistinctLemmas}");
foreach (var (file, count) in report.LexiconEntriesPerFile) Console.WriteLine($"  {file}: {count}");
Console.WriteLine($"content morphemes in shipped lines {report.ContentMorphemes}");
Console.WriteLine("language  required (glosses, memory)  lexicon glossed  content glossed  memory entries  shipped lines translated");
foreach (var lang in Glossary.Languages)
    Console.WriteLine($"{lang,-8}  {(ContentChecker.RequiredGlossLanguages.Contains(lang) ? "yes" : "no"),-8} {(ContentChecker.RequiredMemoryLanguages.Contains(lang) ? "yes" : "no"),-17}  "
        + $"{report.LexiconGlossed[lang],6}/{report.LexiconEntries,-8}  {report.ContentGlossed[lang],6}/{report.ContentMorphemes,-7}  "
        + $"{report.MemoryEntries[lang],14}  {report.MemoryCovered[lang],6}/{report.DistinctLines}");
if (report.Sample.Count > 0)
{
    Console.WriteLine("sample analyses:");
    foreach (var s in report.Sample) Console.WriteLine("  " + s);
}
foreach (var group in report.Notes.GroupBy(p => (p.Area, Lang: p.What[(p.What.LastIndexOf(' ') + 1)..])))
    Console.WriteLine($"not required yet: {group.Key.Lang} {group.Key.Area}: {group.Count()} missing, e.g. {group.First()}");
Console.WriteLine($"problems: {report.Problems.Count}");
foreach (var p in report.Problems) Console.WriteLine("  " + p);
// Notes do not count here, so gaps in languages not yet required leave the exit code at 0.
return report.Problems.Count == 0 ? 0 : 1;
