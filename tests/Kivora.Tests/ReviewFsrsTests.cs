namespace Kivora.Tests;

/// <summary>
/// The scheduler against values worked by hand from the FSRS-5 formulas and default weights (docs/review.md):
/// each row is a sequence of answers, each after a number of days, and the stability, difficulty and interval
/// after the last one. Interval 0 stands for "again in ten minutes".
/// </summary>
public sealed class ReviewFsrsTests
{
    static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData("Good@0", 3.1730, 5.2824, 3)]
    [InlineData("Again@0", 0.4026, 7.1949, 0)]
    [InlineData("Easy@0", 15.6911, 3.2245, 16)]
    [InlineData("Good@0 Good@3", 10.7389, 5.2730, 11)]
    [InlineData("Good@0 Good@3 Good@11", 34.5776, 5.2635, 35)]
    [InlineData("Hard@0 Hard@1", 1.7074, 7.0405, 2)]
    [InlineData("Easy@0 Easy@16", 150.2836, 2.1301, 150)]
    [InlineData("Good@0 Again@3", 1.0556, 6.7969, 0)]
    [InlineData("Again@0 Good@0", 0.5667, 7.1766, 1)]
    [InlineData("Good@0 Again@3 Good@0", 1.4860, 6.7805, 1)]
    [InlineData("Good@0 Good@30", 45.4457, 5.2730, 45)]
    public void Answer_sequences_give_the_worked_stability_difficulty_and_interval(string answers, double s, double d, int days)
    {
        var scheduler = new ReviewScheduler();
        var now = Start;
        var card = ReviewCard.New("사과", now);
        foreach (var step in answers.Split(' '))
        {
            var parts = step.Split('@');
            now = now.AddDays(int.Parse(parts[1]));
            card = scheduler.Answer(card, Enum.Parse<ReviewGrade>(parts[0]), now);
            now = now.AddMinutes(1);
        }
        now = now.AddMinutes(-1);
        Assert.Equal(s, card.Stability, 1e-3);
        Assert.Equal(d, card.Difficulty, 1e-3);
        var expectedDue = days == 0 ? now + ReviewScheduler.RELEARN_DELAY : now.AddDays(days);
        Assert.Equal(expectedDue, card.DueUtc);
    }

    [Fact]
    public void The_forgetting_curve_is_at_ninety_percent_after_one_stability_and_lapses_count()
    {
        Assert.Equal(0.9, Fsrs.Retrievability(7, 7), 9);
        Assert.Equal(1.0, Fsrs.Retrievability(0, 7), 9);
        Assert.Equal(12.0, Fsrs.IntervalDays(12), 9);
        Assert.True(Fsrs.IntervalDays(12, 0.8) > 12);

        var scheduler = new ReviewScheduler();
        var c = scheduler.Answer(ReviewCard.New("물", Start), ReviewGrade.Again, Start);
        Assert.Equal((1, 0), (c.Reps, c.Lapses));   // a first "Again" is learning, not a lapse
        c = scheduler.Answer(c, ReviewGrade.Good, Start.AddDays(2));
        c = scheduler.Answer(c, ReviewGrade.Again, Start.AddDays(5));
        Assert.Equal((3, 1), (c.Reps, c.Lapses));
        // Stability never exceeds a hundred-year interval, however often the learner says "Easy".
        for (int i = 0; i < 40; i++) c = scheduler.Answer(c, ReviewGrade.Easy, c.DueUtc);
        Assert.True((c.DueUtc - c.LastReviewUtc!.Value).TotalDays <= ReviewScheduler.MAX_INTERVAL_DAYS);
        Assert.InRange(c.Difficulty, 1, 10);
    }
}
