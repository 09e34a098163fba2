using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Kivora.LanguageServices;
using Kivora.LanguageServices.Korean;

// Rebuilds the analyser's connection costs (Data/Lexicon/costs/transitions.tsv):
//  1. start: -ln P(kind | class) from the treebank counts of connection.tsv, scaled and shifted so each class's
//     likeliest successor costs 0; which pairs may connect at all stays as the current table has it (grammar);
//  2. refine: coordinate descent on the lenient morpheme F1 of the tuning half (even lines) of the development sets.
// The odd lines are never read here: they are the frozen regression slice the tests score.
//
//   dotnet run -c Release --project tools/Kivora.CostTuner -- ../shared/eval [--scale 0.5] [--passes 3] [--min-gain 0.0002] [--learner-weight 1] [--out FILE]

var evalDir = args.FirstOrDefault(a => !a.StartsWith("--")) ?? "../shared/eval";
double scale = Opt("--scale", 0.5);
int passes = (int)Opt("--passes", 3);
// A move must win at least this much: smaller gains are mostly noise of the tuning half.
double minGain = Opt("--min-gain", 0.0002);
// Learner Korean (the first set) counts this many times the news set.
double learnerWeight = Opt("--learner-weight", 1);
string dataDir = Path.Combine(AppContext.BaseDirectory, "Data");
string outPath = args.SkipWhile(a => a != "--out").Skip(1).FirstOrDefault()
    ?? Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/Kivora.LanguageServices/Data/Lexicon/costs/transitions.tsv"));

var data = LanguageData.Get(dataDir);
var (classes, kinds) = Analyser.ConnectionNames;
var grammar = ConnectionCosts.Shipped;
var sets = new[] { "korean-morph-dev-ksl.jsonl", "korean-morph-dev.jsonl" }.Select(f => TuningHalf(Path.Combine(evalDir, f))).ToArray();

// --from-shipped refines the shipped table instead of starting again from the counts.
var start = args.Contains("--from-shipped") ? grammar.Copy() : FromCounts(Path.Combine(dataDir, "Lexicon", "costs", "connection.tsv"));
var best = start.Copy();
double bestScore = Score(best);
Console.WriteLine($"shipped table: {Score(grammar):F4}; from counts (scale {scale}): {bestScore:F4}");
var cells = best.Cells.Select(c => (c.Left, c.Right)).OrderBy(c => c.Left).ThenBy(c => c.Right).ToList();
var sw = Stopwatch.StartNew();
foreach (var step in new[] { 1.0f, 0.5f, 0.25f, 0.1f }.Take(passes + 1))
{
    bool moved = true;
    while (moved)
    {
        moved = false;
        foreach (var (l, r) in cells)
        {
            var here = best[l, r]!.Value;
            var tries = new[] { here + step, here - step }.AsParallel().AsOrdered().WithDegreeOfParallelism(4)
                .Select(v => { var t = best.Copy(); t[l, r] = v; return (v, s: Score(t)); }).ToArray();
            var (v, s) = tries.MaxBy(x => x.s);
            if (s > bestScore + minGain)
            {
                best[l, r] = v;
                bestScore = s;
                moved = true;
                Console.WriteLine($"step {step}: {l} -> {r} = {v:0.###}  score {bestScore:F4}  ({sw.Elapsed.TotalSeconds:F0} s)");
            }
        }
    }
}
best.Save(outPath, Header(), Comparer<(string, string)>.Create((a, b) =>
    Array.IndexOf(classes, a.Item1) != Array.IndexOf(classes, b.Item1) ? Array.IndexOf(classes, a.Item1).CompareTo(Array.IndexOf(classes, b.Item1))
    : Array.IndexOf(kinds, a.Item2).CompareTo(Array.IndexOf(kinds, b.Item2))));
Console.WriteLine($"tuning half: {bestScore:F4}; written {outPath}");
return 0;

double Opt(string name, double dflt)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? double.Parse(args[i + 1], CultureInfo.InvariantCulture) : dflt;
}

static List<(string Text, List<List<(string, string)>> Gold)> TuningHalf(string path) =>
    File.ReadLines(path).Where((_, i) => i % 2 == 0).Select(l =>
    {
        var o = JsonDocument.Parse(l).RootElement;
        return (o.GetProperty("text").GetString()!, o.GetProperty("words").EnumerateArray()
            .Select(w => w.GetProperty("morphs").EnumerateArray().Select(m => (m[0].GetString()!, m[1].GetString()!)).ToList()).ToList());
    }).ToList();

// Mean lenient morpheme F1 of the tuning halves.
double Score(ConnectionCosts table)
{
    var a = data.Analyser.WithConnections(table);
    double sum = 0, weights = 0;
    foreach (var (set, w) in sets.Zip(new[] { learnerWeight, 1.0 }))
    {
        var score = new MorphemeScore();
        foreach (var (text, gold) in set)
        {
            var words = a.Analyse(text);
            for (int i = 0; i < gold.Count && i < words.Count; i++)
                score.Add(gold[i], words[i].Morphemes.Select(m => (m.Form, m.Tag)));
        }
        sum += w * score.F1;
        weights += w;
    }
    return sum / weights;
}

// The analyser's classes and kinds, as treebank tags on the left and right of a connection.
ConnectionCosts FromCounts(string path)
{
    var counts = new Dictionary<(string Scope, string Left, string Right), long>();
    foreach (var line in File.ReadLines(path).Where(l => l.Length > 0 && l[0] != '#'))
    {
        var f = line.Split('\t');
        counts[(f[0], f[1], f[2])] = long.Parse(f[3], CultureInfo.InvariantCulture);
    }
    var t = new ConnectionCosts();
    foreach (var c in classes)
    {
        var (scope, left) = LeftTags(c);
        var row = new Dictionary<string, double>();
        long all = counts.Where(x => x.Key.Scope == scope && left(x.Key.Left)).Sum(x => x.Value);
        foreach (var k in kinds)
        {
            if (grammar[c, k] == null) continue;
            long hit = counts.Where(x => x.Key.Scope == scope && left(x.Key.Left) && RightTags(k)(x.Key.Right)).Sum(x => x.Value);
            row[k] = -Math.Log((hit + 0.5) / (all + 0.5 * kinds.Length));
        }
        if (row.Count == 0) continue;
        double min = row.Values.Min();
        foreach (var (k, v) in row) t[c, k] = (float)Math.Round(scale * (v - min), 2);
    }
    return t;
}

static (string Scope, Func<string, bool> Left) LeftTags(string cls) => cls switch
{
    "StartAfterEtm" => ("across", t => t == "ETM"),
    "StartAfterNoun" => ("across", t => t is "NNG" or "NNP" or "NNB" or "SN" or "SL" or "XSN" or "SP"),
    "StartAfterNumber" => ("across", t => t == "NR"),
    "Start" => ("across", t => t is not ("ETM" or "NR" or "NNG" or "NNP" or "NNB" or "SN" or "SL" or "XSN" or "SP")),
    "N" => ("in", t => t is "NNG" or "NNP" or "NR" or "NP" or "XSN"),
    "Adv" => ("in", t => t is "MAG" or "MAJ" or "MM" or "IC"),
    "J" => ("in", t => t[0] == 'J'),
    "SL" => ("in", t => t is "SL" or "SH"),
    "Sym" => ("in", t => t is "SF" or "SP" or "SS" or "SE" or "SO" or "SW"),
    _ => ("in", t => t == cls),
};

static Func<string, bool> RightTags(string kind) => kind switch
{
    "N" => t => t is "NNG" or "NNP" or "NR" or "NP",
    "Adv" => t => t is "MAG" or "MAJ" or "MM" or "IC",
    "Pred" => t => t is "VV" or "VA",
    "Suf" => t => t is "XSV" or "XSA",
    "J" => t => t[0] == 'J',
    _ => t => t == kind,
};

static string Header() => """
# Connection costs of the analyser's lattice: the cost of a morpheme of the right kind following one of the left
# class (inside a word, or for the Start classes the first morpheme of a word after the previous word's ending).
# A pair that is not listed never connects (that is grammar). Built by tools/Kivora.CostTuner: -ln P(kind | class)
# from the treebank counts in connection.tsv (CC BY-SA 4.0, see README.md), refined on the tuning half (even lines)
# of the development sets; read by Korean/ConnectionCosts.cs.
# left class	right kind	cost

""";
