namespace Kivora.Platform;

/// <summary>Sample operations for recorded audio.</summary>
public static class AudioTools
{
    /// <summary>Multiplies every sample by <paramref name="volumeMultiplier"/> in place (no clipping) and returns the array.</summary>
    public static float[] IncreaseVolume(float[] samples, float volumeMultiplier)
    {
        double db = 20 * Math.Log10(volumeMultiplier);
        float factor = (float)Math.Pow(10, db / 20);
        for (int i = 0; i < samples.Length; i++) samples[i] *= factor;
        return samples;
    }
}
