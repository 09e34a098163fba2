namespace Kivora.LanguageServices.Media;

public static class MediaServiceCollection
{
    /// <summary>The text-detection and speech services and their settings.</summary>
    public static IServiceCollection AddMediaServices(this IServiceCollection services)
    {
        services.AddOptions<OcrOptions>().BindConfiguration(nameof(OcrOptions));
        services.AddOptions<SpeechOptions>().BindConfiguration(nameof(SpeechOptions));
        // Readings are scored by how many of their Hangul words the analyser knows.
        services.AddSingleton(sp =>
        {
            var data = sp.GetRequiredService<LanguageData>();
            return new TesseractOcr(sp.GetRequiredService<Microsoft.Extensions.Options.IOptions<OcrOptions>>(),
                word => data.Analyser.AnalyseWord(word).All(data.Analyser.IsKnown));
        });
        services.AddHostedService<OcrHousekeeping>();
        services.AddSingleton<WhisperRecognizer>();
        return services;
    }
}
