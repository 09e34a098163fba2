/*
 * Maps linear progress to eased progress with one stateless formula per curve. Tween.Step passes
 * in elapsed time over duration and hands the result to Apply as the lerp factor. The Back curves
 * leave 0..1 on the way, so that lerp has to be an unclamped one.
 */
namespace Kivora.Engine.Tweens;

/// <summary>Pure easing curves: progress 0..1 in, eased progress out (0 at 0, 1 at 1).</summary>
public static class EaseFunctions
{
    const float Back = 1.70158f;

    public static float Evaluate(Ease ease, float p)
    {
        p = Mathf.Clamp01(p);
        switch (ease)
        {
            case Ease.Linear: return p;
            case Ease.InSine: return 1 - MathF.Cos(p * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(p * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * p) - 1) / 2;
            case Ease.InQuad: return p * p;
            case Ease.OutQuad: return 1 - (1 - p) * (1 - p);
            // The halves meet at 0.5: p = 0.25 gives 0.125 and p = 0.75 gives 0.875.
            case Ease.InOutQuad: return p < 0.5f ? 2 * p * p : 1 - MathF.Pow(-2 * p + 2, 2) / 2;
            case Ease.InCubic: return p * p * p;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - p, 3);
            case Ease.InOutCubic: return p < 0.5f ? 4 * p * p * p : 1 - MathF.Pow(-2 * p + 2, 3) / 2;
            case Ease.InQuart: return p * p * p * p;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - p, 4);
            case Ease.InOutQuart: return p < 0.5f ? 8 * p * p * p * p : 1 - MathF.Pow(-2 * p + 2, 4) / 2;
            // Without the check, p = 0 would give 2^-10, about 0.001, and the value would jump at
            // the start.
            case Ease.InExpo: return p == 0 ? 0 : MathF.Pow(2, 10 * p - 10);
            case Ease.OutExpo: return p == 1 ? 1 : 1 - MathF.Pow(2, -10 * p);
            case Ease.InOutExpo:
                if (p == 0) return 0;
                if (p == 1) return 1;
                return p < 0.5f ? 0.5f * MathF.Pow(2, 20 * p - 10) : 1 - 0.5f * MathF.Pow(2, 10 - 20 * p);
            case Ease.InBack: return (Back + 1) * p * p * p - Back * p * p;
            // At p = 0.5, q is -0.5 and the result is about 1.088, past the end value before it
            // settles back.
            case Ease.OutBack: { float q = p - 1; return 1 + (Back + 1) * q * q * q + Back * q * q; }
            case Ease.InOutBack:
            {
                const float c2 = Back * 1.525f;
                return p < 0.5f
                    ? MathF.Pow(2 * p, 2) * ((c2 + 1) * 2 * p - c2) / 2
                    : (MathF.Pow(2 * p - 2, 2) * ((c2 + 1) * (p * 2 - 2) + c2) + 2) / 2;
            }
            default: return p;
        }
    }
}
