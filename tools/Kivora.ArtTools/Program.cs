/*
 * Reads the arguments, finds the repository, then runs one command with a shared FontSet and
 * Report. The generators record their warnings and errors in the report, which is printed at the
 * end and decides the exit code. Bad arguments or a missing repository end the run with 2, an
 * ArtException or a reported error with 1; warnings alone still give 0.
 */
using Kivora.ArtTools;

// Regenerates the app's pictures from the sources in content/ and from drawing code.
// Usage: Kivora.ArtTools [all|marks|ui|tutorial|icons|stems|check|preview] [--repo PATH] [--unit N]
var argsList = args.ToList();
// Only the first argument can name the command. With no arguments, or with an option in first
// place, the command is "all".
string command = argsList.Count > 0 && !argsList[0].StartsWith("--", StringComparison.Ordinal) ? argsList[0] : "all";

string? repoArg = OptionValue(argsList, "--repo");
string? unitArg = OptionValue(argsList, "--unit");
// Null means all units. Only the icon and stem generators receive this value, so the other
// commands run the same with or without it.
int? onlyUnit = null;
if (unitArg != null)
{
    if (!int.TryParse(unitArg, out int u) || u < 1 || u > RepoPaths.UnitCount)
    {
        Console.Error.WriteLine($"--unit must be 1 to {RepoPaths.UnitCount}");
        return 2;
    }
    onlyUnit = u;
}

RepoPaths paths;
try
{
    paths = RepoPaths.Locate(repoArg);
}
catch (DirectoryNotFoundException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

var report = new Report();
try
{
    // Fonts are loaded before the command is looked at, so a load that throws ArtException ends
    // any command with 1, even "marks", which draws without them.
    using var fonts = FontSet.Load(paths);
    switch (command)
    {
        case "all":
            QuizMarks.Generate(paths, report);
            UiSprites.Generate(paths, fonts, report);
            TutorialPages.Generate(paths, fonts, report);
            VocabularyIcons.Generate(paths, fonts, report, onlyUnit);
            QuestionCards.Generate(paths, fonts, report, onlyUnit);
            break;
        case "marks":
            QuizMarks.Generate(paths, report);
            break;
        case "ui":
            UiSprites.Generate(paths, fonts, report);
            break;
        case "tutorial":
            TutorialPages.Generate(paths, fonts, report);
            break;
        case "icons":
            VocabularyIcons.Generate(paths, fonts, report, onlyUnit);
            break;
        case "stems":
            QuestionCards.Generate(paths, fonts, report, onlyUnit);
            break;
        case "preview":
            {
                // preview OUT.png CELL FILE... : a review sheet, not part of the package
                var rest = argsList.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
                // At least three values are needed: the output, a whole number for the cell size,
                // and one file.
                if (rest.Count < 3 || !int.TryParse(rest[1], out int cell))
                {
                    Console.Error.WriteLine("usage: preview OUT.png CELL FILE...");
                    return 2;
                }
                Preview.Sheet(rest[0], rest.Skip(2).ToList(), fonts, cell, report);
                break;
            }
        case "check":
            Checker.Run(paths, fonts, report);
            break;
        default:
            Console.Error.WriteLine($"unknown command '{command}' (all, marks, ui, tutorial, icons, stems, check, preview)");
            return 2;
    }
}
catch (ArtException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}

report.Print();
return report.Errors > 0 ? 1 : 0;

static string? OptionValue(List<string> list, string name)
{
    // Matches the name exactly and takes the next argument as the value, so "--unit 3" is
    // understood and "--unit=3" is not.
    int i = list.IndexOf(name);
    return i >= 0 && i + 1 < list.Count ? list[i + 1] : null;
}
