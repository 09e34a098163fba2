/*
 * Picks one benchmark by the first argument and runs it with the rest. The table maps each name to
 * its help text and a function that returns the exit code. It is sorted by ordinal comparison, so
 * names are case-sensitive and the usage list comes out in a fixed order. A new benchmark needs
 * only a method taking string[] and returning int, plus an entry here.
 */
using Kivora.Bench;

// Each subcommand is one benchmark; add new ones to this table.
var commands = new SortedDictionary<string, (string Help, Func<string[], int> Run)>(StringComparer.Ordinal)
{
    ["data-load"] = ("the language services' data load part by part: ms, bytes allocated and held", DataLoadBench.Run),
    ["dictionary"] = ("Korean and reverse dictionary look-ups, µs per word, same run", DictionaryBench.Run),
    ["analyser"] = ("Korean analyser throughput, characters per second on one thread", AnalyserBench.Throughput),
    ["roundtrip"] = ("one-sentence analysis round trip over loopback HTTP (p50, p99)", AnalyserBench.RoundTrip),
    ["analyse"] = ("prints the analysis of each argument (or stdin line): form/TAG per eojeol", AnalyserBench.Print),
    ["render"] = ("full redraws of a rich-text page and a screen-like tree (mean, p95 ms)", RenderBench.Run),
    ["idle"] = ("process CPU time of the SDL window host idling 5 s [--driver offscreen|x11]", IdleBench.Run),
    ["startup"] = ("cold start to first frame (child process), start-up phases and home page redraws", StartupBench.Run),
    ["ocr"] = ("text detection on photo-like fixtures beside one plain Tesseract call: ms per photo, CER [repeats] [--dump DIR]", OcrBench.Run),
    ["server-memory"] = ("language services' memory after 3,000 distinct long words [count] [syllables]", ServerBench.Memory),
    ["server-log"] = ("bytes the standalone server logs for keyed requests, shipped settings [count]", ServerBench.Log),
    ["window-startup"] = ("first frame and peak memory of the built app in a real window beside a bare SDL3 + Skia window [runs] (needs DISPLAY)", WindowStartupBench.Run),
    ["floor-window"] = ("the bare SDL3 + Skia + RichTextKit window drawing one line (the baseline of window-startup)", WindowStartupBench.Floor),
    ["wordbook"] = ("word book page with 0, 500 and 5,000 words: open and add, beside a list that builds every row [adds]", WordbookBench.Run),
    ["wordbook-case"] = ("one case of the word book benchmark, run by it in a child process", WordbookBench.Case),
    ["idle-frames"] = ("bytes an idle frame allocates and its work, word book page with 0 and 1,000 words", FrameCostBench.Idle),
    ["redraw"] = ("first draw of the start screen at 540x960 and redraws after window resizes, beside same-size redraws", FrameCostBench.Redraw),
    ["slide"] = ("frames per second while a panel tween slides across the canvas (headless)", SlideBench.Run),
};

// The length test must come first, since args[0] does not exist on an empty command line.
if (args.Length == 0 || !commands.TryGetValue(args[0], out var command))
{
    // Usage goes to standard error, which keeps standard output for results.
    Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Kivora.Bench -- <command> [options]");
    foreach (var (name, (help, _)) in commands) Console.Error.WriteLine($"  {name,-8} {help}");
    // Asking for nothing counts as asking for help and exits with 0; an unknown name exits with 2,
    // so a script notices the mistake.
    return args.Length == 0 ? 0 : 2;
}
// Echoes the command first, so saved output shows which options produced the figures. Arguments
// are joined by spaces, without their quotes.
Console.WriteLine($"$ dotnet run -c Release --project bench/Kivora.Bench -- {string.Join(' ', args)}");
// The command name is cut off: "analyser 10" hands Throughput just "10", which it reads as
// seconds.
return command.Run(args[1..]);
