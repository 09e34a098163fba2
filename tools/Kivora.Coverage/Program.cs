using System.Text.Json;
using Kivora.LanguageServices;
using Kivora.LanguageServices.Api;
using Kivora.LanguageServices.Dictionary;
using Kivora.LanguageServices.Korean;

// Share of content morphemes whose meaning is empty or not in the learner language's script, as the analysis reply
// gives them, on the shared morpheme dev sets. Measures only: no sentence of the sets is kept anywhere.
// Usage: dotnet run --project tools/Kivora.Coverage -c Release [-- --eval DIR] [--data DIR] [--missing N]
//        … -- --lookup WORD SRC DEST | --analyse TEXT COUNTRY | --translate TEXT LANG   (one answer, to look at)
//        … -- --gaps N [LANG] [--from FILE]   the N content lemmas of the shared frequency list (spoken Korean), or
//                               of the sentences of a CoNLL-U file (written Korean), most often met without a
//                               meaning in LANG (default en), for the people writing senses
string? eval = null, dataDir = null;
int showMissing = 0;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--eval") eval = args[i + 1];
    if (args[i] == "--data") dataDir = args[i + 1];
    if (args[i] == "--missing") showMissing = int.Parse(args[i + 1]);
}
var repo = FindRepository(Directory.GetCurrentDirectory());
eval ??= Path.GetFullPath(Path.Combine(repo, "..", "shared", "eval"));
var data = LanguageData.Get(dataDir ?? Path.Combine(repo, "src", "Kivora.LanguageServices", "Data"));
if (args.Length >= 3 && args[0] is "--lookup" or "--analyse" or "--translate")
{
    Console.WriteLine(args[0] switch
    {
        "--lookup" => data.Dictionary.Lookup(args[1], int.Parse(args[2]), args.Length > 3 ? int.Parse(args[3]) : 0),
        "--analyse" => string.Join("\n", UTaggerApi.Analyse(data, args[1], int.Parse(args[2])).ret
            .Select(r => $"{r.BSP[0]}/{r.BSP[2]} ({r.BSP[1]})  {r.ML[0]}  | {r.ML[1]}")),
        _ => data.Translator.Translate(args[1], args[2]),
    });
    return 0;
}
string[] content = ["NNG", "NNB", "NP", "NR", "VV", "VA", "VX", "MAG", "MAJ", "MM", "IC", "XR"];
if (args.Length >= 2 && args[0] == "--examples-todo")
{
    // Lemmas with senses, ranked by how often the frequency list meets them, whose senses lack an example.
    var counts = new Dictionary<(string, string), long>();
    var freq = Path.GetFullPath(Path.Combine(repo, "..", "shared", "data", "frequency", "ko_50k.txt"));
    foreach (var f in File.ReadLines(freq).Select(l => l.Split(' ')).Where(f => f.Length == 2))
        foreach (var r in UTaggerApi.Analyse(data, f[0], 1).ret)
            if (content.Contains(r.BSP[2]) && data.Glossary.Senses.Of(r.BSP[1], r.BSP[2]).Count > 0)
                counts[(r.BSP[1], r.BSP[2])] = counts.GetValueOrDefault((r.BSP[1], r.BSP[2])) + long.Parse(f[1]);
    int rank = 0, done = 0, limit = int.Parse(args[1]);
    foreach (var ((lemma, tag), n) in counts.OrderByDescending(p => p.Value).Take(limit))
    {
        rank++;
        var senses = data.Glossary.Senses.Of(lemma, tag);
        if (senses.All(s => s.Example != null)) { done++; continue; }
        foreach (var s in senses.Where(s => s.Example == null)) Console.WriteLine($"{rank}\t{lemma}\t{tag}\t{s.Id}\t{s.Meaning("en")}");
    }
    Console.Error.WriteLine($"{done} of the {rank} most frequent lemmas with senses have an example for every sense");
    return 0;
}
if (args.Length >= 2 && args[0] == "--gaps")
{
    // Counts per lemma over the word forms of the list, as the analysis reply gives them (unglossed ones only).
    var gapLang = args.Length > 2 && !args[2].StartsWith("--") ? args[2] : "en";
    var from = Array.IndexOf(args, "--from") is var fi and >= 0 && fi + 1 < args.Length ? args[fi + 1] : null;
    var counts = new Dictionary<string, long>(StringComparer.Ordinal);
    var freq = Path.GetFullPath(Path.Combine(repo, "..", "shared", "data", "frequency", "ko_50k.txt"));
    var items = from == null
        ? File.ReadLines(freq).Select(l => l.Split(' ')).Where(f => f.Length == 2 && long.TryParse(f[1], out _))
            .Select(f => (Text: f[0], N: long.Parse(f[1])))
        : File.ReadLines(from).Where(l => l.StartsWith("# text = ")).Select(l => (Text: l[9..], N: 1L));
    foreach (var (text, n) in items)
    {
        foreach (var r in UTaggerApi.Analyse(data, text, Country(gapLang)).ret)
            if (content.Contains(r.BSP[2]) && !(r.ML[0].Length > 0 && Scripts.InScript(gapLang, r.ML[0])))
                counts[r.BSP[1] + "\t" + r.BSP[2]] = counts.GetValueOrDefault(r.BSP[1] + "\t" + r.BSP[2]) + n;
    }
    foreach (var (k, n) in counts.OrderByDescending(p => p.Value).Take(int.Parse(args[1]))) Console.WriteLine($"{k}\t{n}");
    return 0;
}

Console.WriteLine($"senses {data.Glossary.Senses.Count} ({data.Glossary.Senses.All.Select(s => (s.Lemma, s.Tag)).Distinct().Count()} lemma+tag), problems {data.Glossary.Senses.Problems.Count}");
Console.WriteLine("set  morphemes  " + string.Join("  ", Glossary.Languages.Select(l => $"{l,6}")));
foreach (var (name, file) in new[] { ("KSL", "korean-morph-dev-ksl.jsonl"), ("GSD", "korean-morph-dev.jsonl") })
{
    var path = Path.Combine(eval, file);
    if (!File.Exists(path)) { Console.WriteLine($"{name}: {path} not found"); continue; }
    var texts = File.ReadLines(path).Where(l => l.Trim().Length > 0)
        .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("text").GetString() ?? "").ToList();
    var bad = new int[Glossary.Languages.Length];
    var english = new int[Glossary.Languages.Length];
    var missing = new Dictionary<string, int>();
    int total = 0;
    foreach (var text in texts)
    {
        var replies = Glossary.Languages.Select(l => UTaggerApi.Analyse(data, text, Country(l)).ret).ToArray();
        for (int k = 0; k < replies[0].Count; k++)
        {
            if (!content.Contains(replies[0][k].BSP[2])) continue;
            total++;
            for (int li = 0; li < bad.Length; li++)
            {
                var m = replies[li][k].ML[0];
                // A Latin-script language showing the English stand-in passes the script test; count it apart.
                if (li > 0 && m.Length > 0 && m == replies[0][k].ML[0]) english[li]++;
                if (m.Length > 0 && Scripts.InScript(Glossary.Languages[li], m)) continue;
                bad[li]++;
                if (li == 0) { var key = replies[0][k].BSP[1] + "/" + replies[0][k].BSP[2]; missing[key] = missing.GetValueOrDefault(key) + 1; }
            }
        }
    }
    Console.WriteLine($"{name}  {total,9}  " + string.Join("  ", bad.Select(b => $"{100.0 * b / Math.Max(1, total),5:0.0}%")));
    Console.WriteLine($"  English stand-in  " + string.Join("  ", english.Select(b => $"{100.0 * b / Math.Max(1, total),5:0.0}%")));
    foreach (var (k, n) in missing.OrderByDescending(p => p.Value).Take(showMissing)) Console.WriteLine($"  {n,4}  {k}");
}
return 0;

static int Country(string lang) => lang switch
{
    "en" => 1, "ja" => 2, "fr" => 3, "es" => 4, "ar" => 5, "mn" => 6, "vi" => 7, "th" => 8, "id" => 9, "ru" => 10, "zh" => 11, _ => 1,
};

static string FindRepository(string start)
{
    for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Kivora.slnx"))) return d.FullName;
    throw new DirectoryNotFoundException("run inside the repository");
}
