/*
 * Runs the checker over the real repository and fails with the joined text of the report lines
 * that start with "error:", so warnings alone do not fail it.
 */
namespace Kivora.ArtTools.Tests;

public class PackagedPicturesTests
{
    [Fact]
    public void Every_lesson_word_and_quiz_question_of_the_repository_has_a_decodable_picture()
    {
        var paths = RepoPaths.Locate(null);
        using var fonts = FontSet.Load(paths, requireEmoji: false);
        var report = new Report();

        Checker.Run(paths, fonts, report);

        var errors = report.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
