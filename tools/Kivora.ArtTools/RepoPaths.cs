/*
 * Builds the tool's paths from one root folder. Locate is the way to get an instance: it accepts a
 * root only if Kivora.slnx lies in it. The properties and methods merely join names and do not
 * check that a folder or file exists, so callers do that themselves.
 */
namespace Kivora.ArtTools;

/// <summary>Where the tool reads its sources and writes its pictures, all below the repository root.</summary>
public sealed class RepoPaths
{
    /// <summary>
    /// Upper limit of the unit loop in QuestionCards and of the --unit check in Program; units
    /// count from 1.
    /// </summary>
    public const int UnitCount = 14;

    private RepoPaths(string root) => Root = root;

    public string Root { get; }
    public string Resources => Path.Combine(Root, "src", "Kivora", "Resources");
    public string Images => Path.Combine(Resources, "Images");
    public string Prefabs => Path.Combine(Resources, "prf");
    public string UiImages => Path.Combine(Images, "UI");
    public string UiIcons => Path.Combine(UiImages, "Icons");
    public string IconTables => Path.Combine(Root, "content", "icons");
    public string Stems => Path.Combine(Root, "content", "stems");
    public string EngineFonts => Path.Combine(Root, "src", "Kivora.Engine", "Fonts");
    public string ToolFonts => Path.Combine(Root, "tools", "Kivora.ArtTools", "fonts");

    public string UnitFolder(int unit) => Path.Combine(Resources, "LearnContent", "Unit_" + unit);
    public string LessonFile(int unit) => Path.Combine(UnitFolder(unit), "LearnContents.xml");
    public string QuestionImages(int unit) => Path.Combine(UnitFolder(unit), "Images");
    public string VocabularyIconFolder(int unit) => Path.Combine(UiImages, "2", "Icon_Unit_" + unit);
    public string IconTable(int unit) => Path.Combine(IconTables, $"Unit_{unit}.tsv");
    public string StemTable(int unit) => Path.Combine(Stems, $"Unit_{unit}.tsv");

    /// <summary>Finds the repository root: the given folder, or the first parent of the working folder that holds Kivora.slnx.</summary>
    public static RepoPaths Locate(string? explicitRoot)
    {
        // A given folder must be the root itself; its parents are not searched.
        if (explicitRoot != null)
        {
            var full = Path.GetFullPath(explicitRoot);
            if (!File.Exists(Path.Combine(full, "Kivora.slnx")))
                throw new DirectoryNotFoundException($"{full} holds no Kivora.slnx");
            return new RepoPaths(full);
        }
        // The working folder and its parents are tried completely before the folder of the running
        // program, so a repository around the working folder wins.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            // Begins with the folder itself and ends when the drive root has no parent. From
            // tools/Kivora.ArtTools it takes two steps up to reach the root.
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Kivora.slnx")))
                    return new RepoPaths(dir.FullName);
            }
        }
        throw new DirectoryNotFoundException("no Kivora.slnx above the working folder; pass --repo PATH");
    }
}
