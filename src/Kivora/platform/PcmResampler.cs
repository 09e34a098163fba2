namespace Kivora.Platform;

/// <summary>Sample-rate conversion for speech: box-filtered when going down, linear when going up.</summary>
public static class PcmResampler
{
    /// <summary>Converts mono samples from <paramref name="fromRate"/> to <paramref name="toRate"/>.</summary>
    public static float[] Resample(ReadOnlySpan<float> input, int fromRate, int toRate)
    {
        if (fromRate <= 0 || toRate <= 0) throw new ArgumentOutOfRangeException(nameof(fromRate), "sample rates must be positive");
        if (input.Length == 0) return [];
        if (fromRate == toRate) return input.ToArray();
        double ratio = (double)fromRate / toRate;
        int outLength = (int)Math.Max(1, Math.Floor(input.Length / ratio));
        var output = new float[outLength];
        if (ratio > 1)
        {
            // Averaging every input sample that falls into an output slot keeps aliasing down enough for speech.
            for (int i = 0; i < outLength; i++)
            {
                double start = i * ratio, end = Math.Min(input.Length, start + ratio);
                int a = (int)start, b = Math.Max(a + 1, (int)Math.Ceiling(end));
                double sum = 0;
                for (int k = a; k < b && k < input.Length; k++) sum += input[k];
                output[i] = (float)(sum / Math.Max(1, Math.Min(b, input.Length) - a));
            }
        }
        else
        {
            for (int i = 0; i < outLength; i++)
            {
                double pos = i * ratio;
                int a = (int)pos;
                int b = Math.Min(a + 1, input.Length - 1);
                double t = pos - a;
                output[i] = (float)(input[a] * (1 - t) + input[b] * t);
            }
        }
        return output;
    }

    public static float[] ToFloat(ReadOnlySpan<short> samples)
    {
        var f = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) f[i] = samples[i] / 32768f;
        return f;
    }

    /// <summary>Back to 16 bit; samples beyond full scale are clipped here, since the volume step does not clip.</summary>
    public static short[] ToInt16(ReadOnlySpan<float> samples)
    {
        var s = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            s[i] = (short)Math.Clamp(MathF.Round(samples[i] * 32768f), short.MinValue, short.MaxValue);
        return s;
    }
}
