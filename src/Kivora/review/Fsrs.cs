namespace Kivora.Review;

/// <summary>The four answers of a review card, numbered as the memory model numbers its grades.</summary>
public enum ReviewGrade { Again = 1, Hard = 2, Good = 3, Easy = 4 }

/// <summary>How well a word is held: stability in days (the time until recall falls to 90 %) and difficulty 1–10.</summary>
public readonly record struct MemoryState(double Stability, double Difficulty);

/// <summary>
/// The FSRS-5 memory model (see docs/review.md): the power forgetting curve, the initial stability and
/// difficulty of a first answer, the difficulty update with linear damping and mean reversion, the stability
/// after a recall, after a lapse and after a second review on the same day.
/// </summary>
public sealed class Fsrs
{
    /// <summary>The nineteen default weights of FSRS-5.</summary>
    public static readonly IReadOnlyList<double> DefaultWeights =
    [
        0.40255, 1.18385, 3.173, 15.69105, 7.1949, 0.5345, 1.4604, 0.0046, 1.54575, 0.1192,
        1.01925, 1.9395, 0.11, 0.29605, 2.2698, 0.2315, 2.9898, 0.51655, 0.6621,
    ];

    public const double DECAY = -0.5;
    /// <summary>Chosen so that recall is exactly 90 % after one stability: 0.9^(1/DECAY) − 1 = 19/81.</summary>
    public const double FACTOR = 19.0 / 81.0;
    public const double MIN_STABILITY = 0.01;

    readonly double[] _w;

    public Fsrs(IReadOnlyList<double>? weights = null)
    {
        var w = (weights ?? DefaultWeights).ToArray();
        if (w.Length != 19) throw new ArgumentException("FSRS-5 takes 19 weights", nameof(weights));
        _w = w;
    }

    /// <summary>Probability of recall <paramref name="elapsedDays"/> after the last review.</summary>
    public static double Retrievability(double elapsedDays, double stability) =>
        Math.Pow(1 + FACTOR * Math.Max(0, elapsedDays) / Math.Max(MIN_STABILITY, stability), DECAY);

    /// <summary>Days until recall falls to <paramref name="retention"/> (equal to the stability at 0.9).</summary>
    public static double IntervalDays(double stability, double retention = 0.9) =>
        stability / FACTOR * (Math.Pow(retention, 1 / DECAY) - 1);

    public double InitialStability(ReviewGrade g) => Math.Max(MIN_STABILITY, _w[(int)g - 1]);

    public double InitialDifficulty(ReviewGrade g) => _w[4] - Math.Exp(_w[5] * ((int)g - 1)) + 1;

    public double NextDifficulty(double d, ReviewGrade g)
    {
        double delta = -_w[6] * ((int)g - 3);
        double damped = d + delta * (10 - d) / 9;
        double reverted = _w[7] * InitialDifficulty(ReviewGrade.Easy) + (1 - _w[7]) * damped;
        return Math.Clamp(reverted, 1, 10);
    }

    public double RecallStability(double d, double s, double r, ReviewGrade g)
    {
        double hard = g == ReviewGrade.Hard ? _w[15] : 1;
        double easy = g == ReviewGrade.Easy ? _w[16] : 1;
        return s * (Math.Exp(_w[8]) * (11 - d) * Math.Pow(s, -_w[9]) * (Math.Exp(_w[10] * (1 - r)) - 1) * hard * easy + 1);
    }

    /// <summary>Stability after a lapse; never above the stability before it.</summary>
    public double ForgetStability(double d, double s, double r) =>
        Math.Min(s, _w[11] * Math.Pow(d, -_w[12]) * (Math.Pow(s + 1, _w[13]) - 1) * Math.Exp(_w[14] * (1 - r)));

    /// <summary>Stability after another review on the same day, where the forgetting curve says nothing yet.</summary>
    public double ShortTermStability(double s, ReviewGrade g) => s * Math.Exp(_w[17] * ((int)g - 3 + _w[18]));

    /// <summary>The state after answering <paramref name="g"/>; <paramref name="state"/> null is a first review.</summary>
    public MemoryState Next(MemoryState? state, double elapsedDays, ReviewGrade g)
    {
        if (state is not { } m) return new MemoryState(InitialStability(g), Math.Clamp(InitialDifficulty(g), 1, 10));
        double s;
        if (elapsedDays < 1) s = ShortTermStability(m.Stability, g);
        else
        {
            double r = Retrievability(elapsedDays, m.Stability);
            s = g == ReviewGrade.Again ? ForgetStability(m.Difficulty, m.Stability, r) : RecallStability(m.Difficulty, m.Stability, r, g);
        }
        return new MemoryState(Math.Max(MIN_STABILITY, s), NextDifficulty(m.Difficulty, g));
    }
}

/// <summary>One word's review state as the store keeps it.</summary>
public sealed record ReviewCard(string Word, double Stability, double Difficulty, DateTime DueUtc, DateTime? LastReviewUtc,
    int Reps, int Lapses)
{
    public bool IsNew => Reps == 0;
    public static ReviewCard New(string word, DateTime nowUtc) => new(word, 0, 0, nowUtc, null, 0, 0);
}

/// <summary>
/// Turns answers into due dates: "Again" brings the card back in ten minutes (it stays in today's session);
/// the others after the model's interval for 90 % recall, in whole days, at least one day and at most a hundred years.
/// </summary>
public sealed class ReviewScheduler(Fsrs? model = null, double retention = 0.9)
{
    public static readonly TimeSpan RELEARN_DELAY = TimeSpan.FromMinutes(10);
    public const int MAX_INTERVAL_DAYS = 36500;

    public Fsrs Model { get; } = model ?? new Fsrs();

    /// <summary>Whole days from the last review to <paramref name="nowUtc"/> (the model counts in days).</summary>
    public static double ElapsedDays(ReviewCard c, DateTime nowUtc) =>
        c.LastReviewUtc is { } last ? Math.Max(0, Math.Floor((nowUtc - last).TotalDays)) : 0;

    public int IntervalDays(double stability) =>
        (int)Math.Clamp(Math.Round(Fsrs.IntervalDays(stability, retention)), 1, MAX_INTERVAL_DAYS);

    public ReviewCard Answer(ReviewCard c, ReviewGrade g, DateTime nowUtc)
    {
        MemoryState? before = c.IsNew ? null : new MemoryState(c.Stability, c.Difficulty);
        var after = Model.Next(before, ElapsedDays(c, nowUtc), g);
        var due = g == ReviewGrade.Again ? nowUtc + RELEARN_DELAY : nowUtc.AddDays(IntervalDays(after.Stability));
        // Forgetting after a day or more is a lapse; "Again" while still learning (the same day, or a new card) is not.
        bool lapse = g == ReviewGrade.Again && !c.IsNew && ElapsedDays(c, nowUtc) >= 1;
        return c with
        {
            Stability = after.Stability, Difficulty = after.Difficulty, DueUtc = due, LastReviewUtc = nowUtc,
            Reps = c.Reps + 1, Lapses = c.Lapses + (lapse ? 1 : 0),
        };
    }
}
